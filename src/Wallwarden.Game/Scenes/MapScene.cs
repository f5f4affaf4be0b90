using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Art;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Scene 1: the colony map. A long strip of countryside with 199 colonies along its road, panned
/// sideways; a tap on a colony opens the army panel (not yet taken) or its upgrade panel.
/// </summary>
public static class MapScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5, one unit = 16 map pixels) ----

    /// <summary>Colonies on the map, numbers 1 to this (entry 0 of the save's table is never a colony).</summary>
    public const int ColonyCount = 199;

    /// <summary>World units between two colonies along the road.</summary>
    public const float ColonySpacing = MapArt.ColonySpacing / Sprite.DefaultPixelsPerUnit;

    /// <summary>Land shown before colony 1 and after the last one, from the view's edge to the colony.</summary>
    public const float EdgeRoom = 5f;

    /// <summary>How fast the map follows a drag: 60 keeps the land under the finger at 60 frames a second.</summary>
    public const float PanSpeed = 60f;

    /// <summary>World units one wheel step pans, and world units a second a held arrow key (or A/D) pans.</summary>
    public const float WheelStep = 6f;
    public const float KeySpeed = 36f;

    /// <summary>World units the sky and far mountains drift over the whole map: far things barely move.</summary>
    public const float FarDrift = 12f;

    /// <summary>Sort orders: the colonies under the top bar, the panels over both, the bank over them (55), the guide over all (90), the messages at 100.</summary>
    public const int PointsOrder = 0;
    public const int TopBarOrder = 10;
    public const int PanelsOrder = 50;

    /// <summary>The troop the map guide offers.</summary>
    public const CharacterType GuideTroop = CharacterType.Sword;

    /// <summary>A colony point on the map layer: its picture's size, with room under it for the hover marker.</summary>
    private const int PointWidth = MapArt.PictureWidth;
    private const int PointHeight = 74;

    /// <summary>Rows from a point's top to the ground its colony stands on.</summary>
    private const int FootRow = MapArt.PictureFoot;

    /// <summary>Row of a point where its flag picture starts: the heap under the pole sits on the colony's ground.</summary>
    private const int FlagTop = FootRow - MapArt.FlagHeight + 4;

    private static readonly float s_halfView = Canvas.Width / 2f / Sprite.DefaultPixelsPerUnit;

    /// <summary>Lowest and highest camera x: colony 1 and the last colony <see cref="EdgeRoom"/> in from the edges.</summary>
    public static readonly float[] Limits = [s_halfView - EdgeRoom, (ColonyCount - 1) * ColonySpacing - s_halfView + EdgeRoom];

    /// <summary>Canvas x of a colony while the camera rests at its lowest limit (where the map opens for a new player).</summary>
    public static float CanvasXAtStart(int n) => Canvas.Width / 2f + ((n - 1) * ColonySpacing - Limits[0]) * Sprite.DefaultPixelsPerUnit;

    /// <summary>Map row of the ground colony <paramref name="n"/> stands on.</summary>
    public static int GroundRow(int n) => MapArt.RoadRow((n - 1) * MapArt.ColonySpacing);

    public static void Build()
    {
        var limits = Limits;
        var camGo = new GameObject("Main Camera");
        var camera = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector2(limits[0], 0f);
        var pan = camGo.AddComponent<CameraMovement>();
        pan.speed = PanSpeed;
        pan.limits = limits;
        pan.wheelStep = WheelStep;
        pan.keySpeed = KeySpeed;

        new GameObject("Save").AddComponent<SaveSerial>();
        SaveWarning.Build();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();

        BuildLand(camera, limits);
        var (layer, points) = BuildPoints(camera);
        pan.mapLayer = layer;

        var bar = Ui.Canvas("Map UI", TopBarOrder);
        var screen = new GameObject("Map Screen").AddComponent<MapScreen>();
        screen.guideDue = static () => TutorialMap.IsDue;
        screen.mapCamera = pan;
        screen.colonySpacing = ColonySpacing;
        screen.colonies = ColonyCount;
        BuildTopBar(bar, screen);
        var bank = BankSetup.Build(bar);
        bank.Panel.AddComponent<PanelLock>();

        var panels = Ui.Canvas("Map Panels", PanelsOrder);
        var army = ArmyPanel.Build(panels);
        var colony = ColonyPanel.Build(panels);
        var message = WalletUi.BuildNotEnough();
        message.AddComponent<PanelLock>();
        AdScreens.BuildAds();
        SceneFlow.Build();

        screen.panels =
        [
            (message, static () => NotEnough.Instance?.Activate()),
            (bank.Panel, bank.Close),
            (colony.panel!, colony.ClosePanel),
            (army.panel!, army.ClosePanel),
        ];
        BuildGuide(points[0], army);
    }

    /// <summary>The sky and mountains far off, and the land strips along the whole map.</summary>
    private static void BuildLand(Camera camera, float[] limits)
    {
        var far = new GameObject("Far Land");
        var parallax = far.AddComponent<MapParallax>();
        parallax.mapCamera = camera;
        parallax.limits = limits;
        parallax.drift = FarDrift;
        Layer(far, "Sky", Backdrops.HomeLayer(Backdrops.Layer.Sky), -30);
        Layer(far, "Mountains", Backdrops.HomeLayer(Backdrops.Layer.Far), -29);

        var land = new GameObject("Land");
        var strip = MapArt.StripWidth / Sprite.DefaultPixelsPerUnit;
        var first = (int)MathF.Floor((limits[0] - s_halfView) / strip);
        var last = (int)MathF.Floor((limits[1] + s_halfView) / strip);
        for (var k = first; k <= last; k++)
        {
            var go = Layer(land, $"Strip {k}", MapArt.Strip(MapArt.StripAt(k - first)), -20);
            go.Transform.LocalPosition = new Vector2((k + 0.5f) * strip, 0f);
        }
    }

    private static GameObject Layer(GameObject parent, string name, Sprite sprite, int sorting)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayer = sorting;
        return go;
    }

    /// <summary>The colony points, in colony order: a point's number is its place among them.</summary>
    private static (MapLayer Layer, PointManager[] Points) BuildPoints(Camera camera)
    {
        var canvas = Ui.Canvas("Map Points", PointsOrder);
        var layer = Ui.Add<MapLayer>(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Map Layer");
        var content = Ui.Group(layer, new RectF(0, 0, 0, Canvas.Height), "Colony Points");
        layer.mapCamera = camera;
        layer.content = content;
        layer.originX = 0f;

        var style = new ButtonStyle(null, MapArt.Highlight(PointHeight, false), MapArt.Highlight(PointHeight, true), null);
        var houses = MapArt.Colonies();
        var points = new PointManager[ColonyCount];
        for (var n = 1; n <= ColonyCount; n++)
        {
            var x = (n - 1) * MapArt.ColonySpacing;
            var rect = new RectF(x - PointWidth / 2, GroundRow(n) - FootRow, PointWidth, PointHeight);
            var button = Ui.Button(content, rect, "", style: style);
            button.GameObject.Name = $"Colony {n}";
            var point = button.GameObject.AddComponent<PointManager>();
            point.houses = houses;
            point.house = Ui.Image(button, new RectF(0, 0, MapArt.PictureWidth, MapArt.PictureHeight), houses[0]);
            var flag = Ui.Image(button, new RectF((PointWidth - MapArt.FlagWidth) / 2, FlagTop, MapArt.FlagWidth, MapArt.FlagHeight), MapArt.EnemyFlag);
            var cloth = MapArt.BannerRect;
            point.levelTxt = Ui.Text(flag, new RectF(cloth.X, cloth.Y, cloth.Width, cloth.Height), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
            point.initFlag = flag.GameObject;
            button.OnClick += point.ClickPoint;
            points[n - 1] = point;
        }
        layer.Follow();
        return (layer, points);
    }

    private static void BuildTopBar(Canvas bar, MapScreen screen)
    {
        var home = Ui.Button(bar, new RectF(6, 6, 72, 30), "HOME", screen.GoHome);
        home.GameObject.Name = "Home Button";
        home.Label!.Rect = new RectF(22, -1, 46, 30);
        Ui.Image(home, new RectF(6, 6, 16, 16), Icons.Back);

        WalletUi.BuildWallet(bar, new Vector2(84, 6));

        var held = Ui.Panel(bar, new RectF(294, 6, 128, 30));
        held.GameObject.Name = "Colonies Held";
        Ui.Image(held, new RectF(8, 6, 16, 16), Icons.WaveFlag);
        screen.conqueredTxt = Ui.Text(held, new RectF(28, 8, 92, 14), "0/" + ColonyCount, 2, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);

        WalletUi.BuildSwitches(bar);
    }

    /// <summary>The map guide: the battle guide's look, its own steps.</summary>
    private static void BuildGuide(PointManager first, TroopManager army)
    {
        var guide = TutorialScreen.BuildGuide("Map Tutorial");
        var go = guide.Canvas.GameObject;
        var tutorial = go.AddComponent<TutorialMap>();
        go.AddComponent<PanelLock>();
        tutorial.panel = guide.Panel;
        tutorial.text = guide.Text;
        tutorial.arrow = guide.Arrow;
        tutorial.arrowSprites = guide.ArrowSprites;
        tutorial.button = guide.Next;
        tutorial.point = first;

        var rows = army.panel!.GetComponentsInChildren<TroopAddButton>(includeInactive: true);
        var troop = rows.Find(static r => r.characterType == GuideTroop)!;
        tutorial.troop = troop;
        var invade = army.panel.GetComponentsInChildren<Button>(includeInactive: true).Find(static b => b.GameObject.Name == "Invade Button")!;

        // The army panel is built closed; its layout still places every button, so the arrows can point at them.
        var x = CanvasXAtStart(1);
        var ground = GroundRow(1);
        // The arrow points at the enemy cloth that carries the number.
        var cloth = MapArt.BannerRect;
        var flag = new RectF(x - MapArt.FlagWidth / 2f + cloth.X + cloth.Width / 2f - 8, ground - FootRow + FlagTop + cloth.Y, 16, 16);
        // Over the camp that colony 1 has just become.
        var house = new RectF(x - 8, ground - 26, 16, 16);
        tutorial.tutorialData =
        [
            TutorialScreen.Step(TutorialScreen.Above(flag), new(150, 96), "THE COLONIES AWAIT! TAP THE ENEMY FLAG OF COLONY 1 TO RAISE AN ARMY."),
            // Over the army panel the guide takes the army list's last rows, empty while a first army is raised.
            TutorialScreen.Step(TutorialScreen.Above(troop.addButton!.ScreenRect), new(362, 196), "ADD FIVE SWORDSMEN. EVERY TROOP COSTS A FEW COINS, MORE FOR STRONGER COLONIES."),
            TutorialScreen.Step(TutorialScreen.Above(invade.ScreenRect), new(362, 190), "YOUR ARMY IS READY. PAY FOR IT AND INVADE!"),
            TutorialScreen.Step(TutorialScreen.Above(house), new(150, 96), "COLONY 1 IS YOURS! IT MINES COINS FOR YOUR BANK. UPGRADE IT TO MINE MORE."),
        ];
    }
}
