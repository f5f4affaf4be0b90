namespace Wallwarden;

/// <summary>Where the game keeps its files when no --data-dir is given.</summary>
internal static class DataFolder
{
    /// <summary>The user's data folder (XDG data home on Linux, local application data on Windows) + "Wallwarden".</summary>
    public static string Default()
    {
        // Without Create, .NET returns "" when the folder does not exist yet (a fresh account).
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.CurrentDirectory, "data");
        return Path.Combine(root, "Wallwarden");
    }

    /// <summary>Makes the folder if it is missing; null when it is ready, else the reason it cannot be used.</summary>
    public static string? Prepare(string dir)
    {
        if (File.Exists(dir)) return $"The data folder {dir} is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder {dir} cannot be made: {e.Message}";
        }
    }
}
