using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>Scene 0: the home battlefield with the player's wall, the wallet and the menus.</summary>
public static class HomeScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5) ----

    /// <summary>Where the player's wall stands: the left edge of the field.</summary>
    public static readonly float WallX = -17f;

    /// <summary>Segments of the player's wall, stacked from the ground up; each wall level upgrades one.</summary>
    public const int WallSegments = 4;

    /// <summary>Height of one wall segment in world units (40 px).</summary>
    public const float SegmentHeight = 2.5f;

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();

        new GameObject("Save").AddComponent<SaveSerial>();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();

        BuildField();
        HomeUi.Build();
    }

    private static void BuildField()
    {
        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = Backdrops.Home;
        backdrop.SortingLayer = -10;

        var wall = new GameObject("Player Wall");
        wall.Transform.Position = new Vector2(WallX, Backdrops.FeetOffset);
        for (var i = 0; i <= WallSegments; i++)
        {
            var seg = new GameObject(i < WallSegments ? $"Segment {i}" : "Top");
            seg.Transform.SetParent(wall.Transform);
            seg.Transform.LocalPosition = new Vector2(0, i * SegmentHeight);
            var sr = seg.AddComponent<SpriteRenderer>();
            sr.Sprite = i < WallSegments ? WallArt.Segment(0, false, i) : WallArt.Top(0, false);
            sr.SortingLayer = -1;
        }
    }
}
