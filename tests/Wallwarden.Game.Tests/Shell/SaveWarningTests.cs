using System.Diagnostics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Tests.Shell;

/// <summary>The home scene on a data folder whose writes fail: the ribbon comes up, and goes once a write succeeds.</summary>
public sealed class SaveWarningTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-warning-").FullName;
    private readonly GameHost _host;

    public SaveWarningTests()
    {
        _host = new GameHost(new HostOptions { DataDir = _dir, StrictErrors = true, LogToFile = false });
        GameScenes.Install(_host);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private SaveWarning Warning => _host.World.FindObjectOfType<SaveWarning>()!;

    [Fact]
    public void While_the_save_cannot_be_written_the_player_sees_so_and_the_banner_goes_when_a_write_succeeds()
    {
        _host.Start(SceneIndex.Home);
        _host.Steps(2);
        Assert.False(Warning.IsShown);
        Assert.False(Warning.panel!.GameObject.ActiveInHierarchy);

        // A folder where the temporary file goes: every write fails, even for root.
        var block = Directory.CreateDirectory(Path.Combine(_dir, "prefs.json.tmp")).FullName;
        Prefs.SetInt("Tutorial", 5);
        _host.Steps(2);

        Assert.True(Warning.panel!.GameObject.ActiveInHierarchy);
        Assert.Equal("PROGRESS IS NOT BEING SAVED \u2014 THE DATA FOLDER CANNOT BE WRITTEN. THE GAME KEEPS TRYING.", Warning.Message);

        // The map has its own ribbon, up from its first frame.
        Engine.Scenes.SceneManager.LoadScene(SceneIndex.Map);
        _host.Steps(3);
        Assert.True(Warning.panel!.GameObject.ActiveInHierarchy);

        Directory.Delete(block);
        var waited = Stopwatch.StartNew();
        // The retry comes after a pause of real time (a second after the first failure).
        while (Warning.IsShown && waited.Elapsed < TimeSpan.FromSeconds(10)) _host.Step();

        Assert.False(Warning.panel!.GameObject.ActiveInHierarchy);
        Assert.Equal(5, new PreferenceStore(Path.Combine(_dir, "prefs.json")).GetInt("Tutorial"));
    }
}
