/*
 * Checks AtomicFile against real files in a temporary folder made for each test. A write goes
 * through a ".tmp" neighbour and keeps the replaced content as ".bak", so a failure part-way
 * leaves the old file in place. The other tests cover moving damaged files aside under stamped
 * names and the size limit on reading.
 */
using Wallwarden.Engine.Storage;

namespace Wallwarden.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time makes the stamped names below exact.
    /// </summary>
    private static readonly DateTime s_stamp = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "data.json");

    [Fact]
    public void A_write_replaces_the_file_keeps_the_previous_copy_and_leaves_no_temporary_file()
    {
        AtomicFile.Write(FilePath, "one"u8);
        // The first write replaces nothing, so there is no previous copy to keep.
        Assert.False(File.Exists(FilePath + ".bak"));
        AtomicFile.Write(FilePath, "two"u8);
        AtomicFile.Write(FilePath, "three"u8);

        Assert.Equal("three", File.ReadAllText(FilePath));
        // The backup reaches one write back: "one" is gone after the third write.
        Assert.Equal("two", File.ReadAllText(FilePath + ".bak"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        if (OperatingSystem.IsLinux()) Assert.True(AtomicFile.FlushFolder(_dir));
    }

    [Fact]
    public void A_write_that_fails_on_a_full_disk_leaves_the_file_as_it_was_and_removes_the_half_written_copy()
    {
        // /dev/full is a Linux device.
        if (!OperatingSystem.IsLinux()) return;
        // Must come before the link is made, since this write uses the ".tmp" path as well.
        AtomicFile.Write(FilePath, "kept"u8);
        // Every write to /dev/full fails as a full disk does.
        File.CreateSymbolicLink(FilePath + ".tmp", "/dev/full");

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, "lost"u8));

        // 28 is Linux's "no space left on device", so a failure for another reason would not pass.
        Assert.Equal(28, e.HResult);
        Assert.Equal("kept", File.ReadAllText(FilePath));
        // The backup is not touched until the new content is fully written.
        Assert.False(File.Exists(FilePath + ".bak"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Damaged_files_move_aside_with_a_stamp_and_only_the_newest_few_are_kept()
    {
        var moved = new List<string>();
        // Two more than the limit are moved, so "damage 0" and "damage 1" must be deleted.
        for (var i = 0; i < AtomicFile.KeptDamagedCopies + 2; i++)
        {
            File.WriteAllText(FilePath, $"damage {i}");
            // Copies in the same second take -2, -3, … after the stamp; a later second sorts after them all.
            moved.Add(AtomicFile.MoveAside(FilePath, s_stamp.AddSeconds(i < 3 ? 0 : i)));
        }

        Assert.Equal(FilePath + ".damaged-20240506-070809", moved[0]);
        Assert.Equal(FilePath + ".damaged-20240506-070809-2", moved[1]);
        // The file is moved, not copied, which frees its name for the next round.
        Assert.False(File.Exists(FilePath));
        var kept = AtomicFile.DamagedCopies(FilePath);
        Assert.Equal(AtomicFile.KeptDamagedCopies, kept.Count);
        // The list runs from newest to oldest. With a limit of 3, for example, it would read
        // damage 4, 3, 2.
        Assert.Equal(Enumerable.Range(2, AtomicFile.KeptDamagedCopies).Reverse().Select(static i => $"damage {i}"), kept.Select(File.ReadAllText));
    }

    [Fact]
    public void Reading_refuses_a_file_larger_than_its_limit_before_reading_it()
    {
        File.WriteAllBytes(FilePath, new byte[1001]);
        // The limit is inclusive: 1001 bytes pass at 1001 and fail at 1000.
        Assert.Equal(1001, AtomicFile.Read(FilePath, 1001).Length);
        var e = Assert.Throws<InvalidDataException>(() => AtomicFile.Read(FilePath, 1000));
        Assert.Contains("1,001 bytes", e.Message);
    }
}
