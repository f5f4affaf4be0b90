namespace Wallwarden.Tests.Window;

/// <summary>
/// A test that opens a real window. Without a display it is skipped on a developer machine,
/// but runs (and fails) when CI=true: CI must provide a display.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !IsCi) Skip = "No DISPLAY: the window test needs an X display (run .ci/run, or xvfb-run dotnet test).";
    }

    public static bool IsCi => Environment.GetEnvironmentVariable("CI") == "true";

    // Windows and macOS always have a desktop; on Linux the window needs an X server.
    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
