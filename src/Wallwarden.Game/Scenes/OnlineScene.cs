/*
 * Assembles the objects of an online match and wires them together; the behaviour lies in the
 * components it attaches. Build takes no side as input, so host and guest get the same scene, in
 * which "opposing" means the guest's side. It registers the network templates, then makes the
 * walls, because the spawn manager and WallSetup need the Health that BuildWall returns. The
 * OnlineBattleScreen has to exist before BuildScreens, which fills its fields, adds the Relay and
 * NetworkManagerUI, and goes on to BuildPanels. The only state kept between calls is the cached
 * player template.
 */
using System.Numerics;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Online;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Scene 3: the online battle. A field twice as wide as at home, the host's wall on the left
/// and the guest's on the right, each with its archers; the guest's camera looks from the far
/// side. Over it the choosing screen (HOST, JOIN WITH CODE), the connecting indicator, the wait
/// screen with the join code, and from the countdown on the mana bar and the troop buttons.
/// </summary>
public static class OnlineScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5) ----

    /// <summary>The host's wall, as at home.</summary>
    public static readonly float HostWallX = HomeScene.WallX;

    /// <summary>The guest's wall: the guest's camera (x = 32) sees it where the host sees its own.</summary>
    public static readonly float GuestWallX = Relay.GuestCameraX - HomeScene.WallX;

    /// <summary>Where the host's troops come on (lane 0), and the guest's.</summary>
    public static readonly Vector2 HostSpawn = HomeScene.PlayerSpawn;
    /// <summary>
    /// 2.5 units in front of the guest's wall, so 1.5 units inside the right edge of Field, which
    /// ends 1 unit before that wall. The height -9.5 also lies within the box's -10.5 to -4.5; move
    /// a spawn point and the box together.
    /// </summary>
    public static readonly Vector2 GuestSpawn = new(GuestWallX - 2.5f, -9.5f);

    /// <summary>The field between the two walls' faces, over the three lanes.</summary>
    public static readonly MoveBox Field = new(HostWallX + 1f, GuestWallX - 1f, -10.5f, -4.5f);

    /// <summary>Network template ids; every peer registers the same ones.</summary>
    public const uint HostUnitTemplate = 1;
    /// <summary>
    /// Build registers this id for UnitTemplates.NetEnemy and gives the same id to the spawn
    /// manager, so the guest's units are the "enemy" ones on both peers.
    /// </summary>
    public const uint GuestUnitTemplate = 2;
    /// <summary>
    /// Also set as the network's PlayerTemplateId, which picks the template for a peer's player
    /// object.
    /// </summary>
    public const uint PlayerTemplate = 3;

    /// <summary>Scene ids of the two walls (with their archers) on the network.</summary>
    public const byte HostWallId = 1;
    /// <summary>
    /// Has to differ from HostWallId: BuildWall writes it to the wall's NetworkObject, and it is
    /// what tells the two walls apart on the network.
    /// </summary>
    public const byte GuestWallId = 2;

    // ---- Layout (canvas pixels) ----

    /// <summary>The choosing and wait screens, in the middle; the friends panel's place on the right.</summary>
    public static readonly RectF ChoiceRect = new(150, 64, 260, 232);
    /// <summary>
    /// The same rectangle as ChoiceRect, so the wait screen takes exactly the choosing screen's
    /// place; change both together.
    /// </summary>
    public static readonly RectF WaitRect = new(150, 64, 260, 232);
    /// <summary>
    /// Starts 14 pixels right of the choosing screen, which ends at 150 + 260 = 410.
    /// </summary>
    public static readonly RectF FriendsRect = new(424, 64, 200, 232);

    /// <summary>
    /// Sort orders rise with urgency: the result and connection panels (60) cover the choosing and
    /// wait screens (40), and the leave prompt (95) covers both.
    /// </summary>
    public const int ScreenOrder = 40;
    public const int PanelOrder = 60;
    public const int PromptOrder = 95;

    /// <summary>
    /// Filled on the first read of PlayerObject and kept for the life of the process, so building
    /// the scene again registers the same template object.
    /// </summary>
    private static Template? s_player;

    /// <summary>The player object the host makes for each peer.</summary>
    public static Template PlayerObject => s_player ??= new Template("Network Player", static go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkPlayer>();
    });

    /// <summary>
    /// Builds the scene from empty. The order matters where a later step uses an earlier result:
    /// walls before the spawn manager and WallSetup, the HUD canvas and screen component before the
    /// texts and buttons stored in them.
    /// </summary>
    public static void Build()
    {
        var net = World.Current.Network;
        net.RegisterTemplate(HostUnitTemplate, UnitTemplates.NetPlayer);
        net.RegisterTemplate(GuestUnitTemplate, UnitTemplates.NetEnemy);
        net.RegisterTemplate(PlayerTemplate, PlayerObject);
        // Names a template by id only, so the id has to be one registered above.
        net.PlayerTemplateId = PlayerTemplate;

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        // Starts at the host's view, x = 0. The guest's view is centred on Relay.GuestCameraX, and
        // nothing here moves the camera there.
        cam.Transform.Position = new Vector2(0, BattleHud.BattleCameraY);

        new GameObject("Save").AddComponent<SaveSerial>();
        SaveWarning.Build();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
        UnitTemplates.RegisterHeroes();
        BuildBackdrop();
        SceneMoveBox.Install(Field);

        // Neither call asks which side this peer plays: that is chosen only later, on the choosing
        // screen. The guest's wall is therefore the opposing one on the guest's own machine too.
        var hostWall = BuildWall("Host Wall", HostWallX, HostWallId, opposing: false);
        var guestWall = BuildWall("Guest Wall", GuestWallX, GuestWallId, opposing: true);
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        gm.isMul = true;
        var spawn = new GameObject("Spawn Manager").AddComponent<SpawnManager>();
        spawn.Character = UnitTemplates.NetPlayer;
        spawn.enemy = UnitTemplates.NetEnemy;
        // The ids must name the same templates as the two fields above, in the pairs registered at
        // the top of Build. Otherwise the network id and the local template would stand for
        // different units.
        spawn.characterTemplateId = HostUnitTemplate;
        spawn.enemyTemplateId = GuestUnitTemplate;
        spawn.spwnPoint = Point("Host Spawn", HostSpawn);
        spawn.enemySpwnPoint = Point("Guest Spawn", GuestSpawn);
        spawn.initPosition = Point("Formation", HomeScene.FormationOrigin);
        spawn.space = HomeScene.FormationSpace;
        spawn.wall = hostWall;
        spawn.otherwall = guestWall;
        // Prices and cooldowns come from the HUD's own troop table, so a change there reaches the
        // spawn manager without a second list to edit.
        foreach (var (type, price, cooldown) in ManaHud.Troops) spawn.troopPrices[type] = (price, cooldown);
        WallSetup.Build(hostWall);
        // Only the guest wall's managers are kept, for the game manager below. WallSetup.Build can
        // return null, and Value would then throw and stop the scene from building.
        var (otherWall, otherArchers, _) = WallSetup.Build(guestWall, opposing: true)!.Value;
        gm.wallManager = otherWall;
        gm.archerManager = otherArchers;

        var hud = Ui.Canvas("Battle HUD", BattleHud.HudOrder);
        ManaHud.Build(hud);
        var screen = new GameObject("Online Battle Screen").AddComponent<OnlineBattleScreen>();
        screen.hud = hud;
        screen.sideText = Ui.Text(Ui.Panel(hud, new RectF(220, 6, 200, 20)), new RectF(0, 0, 200, 20), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        // Also creates the Relay and NetworkManagerUI components, which nothing else in this class
        // makes.
        BuildScreens(screen);
        BuildBanners();
        AdScreens.BuildAds();
        SceneFlow.Build();
        new GameObject("Damage Numbers").AddComponent<DamageNumbers>();
        cam.AddComponent<ScreenShake>();
    }

    /// <summary>
    /// Builds the choosing and wait screens on one canvas and shares their parts among three
    /// components: OnlineBattleScreen gets the buttons and most texts, Relay the status line and
    /// the code text, NetworkManagerUI the groups to switch. No click handler is attached here.
    /// </summary>
    private static void BuildScreens(OnlineBattleScreen screen)
    {
        var canvas = Ui.Canvas("Online Screens", ScreenOrder);
        var ui = new GameObject("Network Manager UI").AddComponent<NetworkManagerUI>();
        var relay = new GameObject("Relay").AddComponent<Relay>();

        // Choosing: the match buttons, the connecting indicator under them.
        var choice = Ui.Panel(canvas, ChoiceRect);
        choice.GameObject.Name = "Choosing Screen";
        Ui.Text(choice, new RectF(0, 14, ChoiceRect.Width, 14), "ONLINE BATTLE", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(choice, new RectF(0, 36, ChoiceRect.Width, 10), "FIGHT ANOTHER PLAYER'S ARMY", 1, Palette.Cream, TextAlign.TopCenter);
        var buttons = Ui.Group(choice, new RectF(0, 52, ChoiceRect.Width, 130), "Match Buttons");
        screen.hostButton = Ui.Button(buttons, new RectF(30, 0, 200, 30), "HOST", style: UiSkin.Current.ButtonAccent);
        // OnlineDirector finds this button by its exact name to start a match by itself; after a
        // rename it would only log a warning.
        screen.hostButton.GameObject.Name = "Host Button";
        screen.hostButton.Label!.Scale = 2;
        Ui.Text(buttons, new RectF(0, 40, ChoiceRect.Width, 10), "OR ENTER A FRIEND'S CODE", 1, Palette.Ash, TextAlign.TopCenter);
        // The input is limited to the length of a join code, taken from the relay contract so that
        // field and code cannot drift apart.
        screen.codeField = Ui.InputField(buttons, new RectF(30, 56, 72, 26), "", "CODE", Contracts.Relay.JoinCode.Length);
        screen.codeField.GameObject.Name = "Code Field";
        screen.joinButton = Ui.Button(buttons, new RectF(108, 56, 122, 26), "JOIN WITH CODE");
        screen.joinButton.GameObject.Name = "Join Button";
        // Room for the quick match of the lobbies, under the code.
        Ui.Group(buttons, new RectF(30, 92, 200, 30), "Quick Match Slot");
        // Sits on the panel at row 184, below the button group that ends at 52 + 130 = 182, so a
        // message can stay readable while the match buttons are hidden.
        relay.status = Ui.Text(choice, new RectF(0, 184, ChoiceRect.Width, 10), "", 1, Palette.Coral, TextAlign.TopCenter, TextEffect.Shadow);
        relay.status.GameObject.Name = "Status";
        screen.backButton = Ui.Button(choice, new RectF(80, 198, 100, 24), "BACK HOME");
        screen.backButton.GameObject.Name = "Back Home";
        // Fills the same rectangle as the match buttons, so one can replace the other while the
        // title, status line and BACK HOME stay. It starts hidden, leaving the buttons in view.
        var connecting = Ui.Group(choice, new RectF(0, 52, ChoiceRect.Width, 130), "Connecting");
        Ui.Text(connecting, new RectF(0, 40, ChoiceRect.Width, 14), "CONNECTING...", 2, Palette.Frost, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(connecting, new RectF(0, 64, ChoiceRect.Width, 10), "OPENING THE ENCRYPTED RELAY", 1, Palette.Ash, TextAlign.TopCenter);
        connecting.GameObject.SetActive(false);
        // The friends panel's place (challenges come with the friends list).
        var friends = Ui.Group(canvas, FriendsRect, "Friends");

        // Waiting: the host's code, large, with COPY; CANCEL for both.
        var wait = Ui.Panel(canvas, WaitRect);
        wait.GameObject.Name = "Wait Screen";
        screen.waitTitle = Ui.Text(wait, new RectF(0, 16, WaitRect.Width, 10), "", 1, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        var codeBox = Ui.Group(wait, new RectF(0, 36, WaitRect.Width, 120), "Code Box");
        Ui.Text(codeBox, new RectF(0, 6, WaitRect.Width, 10), "JOIN CODE", 1, Palette.Cream, TextAlign.TopCenter);
        var plate = Ui.Image(codeBox, new RectF(30, 22, 200, 44), null, Palette.Night);
        // The Relay owns this text, while the box around it belongs to the screen: one writes the
        // code, the other can show or hide the whole box.
        relay.text = Ui.Text(plate, new RectF(0, 0, 200, 44), "", 4, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        relay.text.GameObject.Name = "Join Code";
        screen.waitHint = Ui.Text(codeBox, new RectF(0, 74, WaitRect.Width, 10), "", 1, Palette.Ash, TextAlign.TopCenter);
        screen.codeBox = codeBox.GameObject;
        // A child of the wait panel, not of the code box, although it lies within the box's rows
        // 36 to 156. Switching off the code box alone therefore leaves COPY showing.
        screen.copyButton = Ui.Button(wait, new RectF(80, 128, 100, 24), "COPY", style: UiSkin.Current.ButtonAccent);
        screen.copyButton.GameObject.Name = "Copy Button";
        screen.copied = Ui.Text(wait, new RectF(0, 156, WaitRect.Width, 10), "", 1, Palette.Leaf, TextAlign.TopCenter);
        screen.cancelButton = Ui.Button(wait, new RectF(80, 196, 100, 24), "CANCEL");
        screen.cancelButton.GameObject.Name = "Cancel Button";
        // Switched off only as a whole: its children stay active themselves and appear as soon as
        // the panel is activated.
        wait.GameObject.SetActive(false);

        ui._buttons = buttons.GameObject;
        // The field names are easy to confuse: connectingScreen takes the entire choosing screen,
        // and connecting only the indicator inside it. Hiding the first hides the second as well.
        ui.connectingScreen = choice.GameObject;
        ui.WaitScreen = wait.GameObject;
        ui.connecting = connecting.GameObject;
        ui.friends = friends.GameObject;

        BuildPanels(screen);
    }

    /// <summary>
    /// Builds the result, connection lost and leave panels, each as a child of its own veil. The
    /// screen receives the veil's object, so one switch shows or hides the dimming and the panel
    /// together.
    /// </summary>
    private static void BuildPanels(OnlineBattleScreen screen)
    {
        var panels = Ui.Canvas("Online Panels", PanelOrder);
        var veil = Veil(panels, "Result Panel");
        var result = Ui.Panel(veil, BattleHud.ResultRect);
        screen.resultTitle = Ui.Text(result, new RectF(0, 30, 240, 21), "VICTORY!", 3, Palette.Gold, TextAlign.TopCenter, TextEffect.Outline);
        screen.resultTitle.GameObject.Name = "Result Title";
        screen.resultNote = Ui.Text(result, new RectF(0, 58, 240, 10), "", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        screen.resultNote.GameObject.Name = "Result Note";
        Ui.Text(result, new RectF(0, 78, 240, 10), "KILL REWARDS", 1, Palette.Ash, TextAlign.TopCenter);
        // Row returns the amount text, so the screen can write the earned sum over the initial
        // "+0". The second row starts 22 pixels lower, leaving 6 between the 16-pixel icons.
        screen.coinsEarned = Row(result, 94, Icons.Coin, Palette.Gold);
        screen.expEarned = Row(result, 116, Icons.Experience, Palette.Lime);
        screen.resultHome = Ui.Button(result, new RectF(60, 162, 120, 26), "HOME", style: UiSkin.Current.ButtonAccent);
        screen.resultHome.GameObject.Name = "Result Home";
        screen.resultPanel = veil.GameObject;

        var lostVeil = Veil(panels, "Connection Lost");
        var lost = Ui.Panel(lostVeil, new RectF(200, 110, 240, 130));
        Ui.Text(lost, new RectF(0, 22, 240, 14), "CONNECTION LOST", 2, Palette.Coral, TextAlign.TopCenter, TextEffect.Outline);
        Ui.Text(lost, new RectF(0, 50, 240, 10), "THE MATCH ENDED WITHOUT A RESULT", 1, Palette.Cream, TextAlign.TopCenter);
        screen.lostHome = Ui.Button(lost, new RectF(60, 84, 120, 26), "HOME", style: UiSkin.Current.ButtonAccent);
        screen.lostHome.GameObject.Name = "Lost Home";
        screen.lostPanel = lostVeil.GameObject;

        // Has a canvas of its own because of its higher order; on the panels' canvas it could not
        // be sorted separately from the result.
        var promptVeil = Veil(Ui.Canvas("Leave Prompt", PromptOrder), "Leave Prompt");
        var prompt = Ui.Panel(promptVeil, new RectF(220, 120, 200, 110));
        Ui.Text(prompt, new RectF(0, 16, 200, 14), "LEAVE MATCH?", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(prompt, new RectF(0, 40, 200, 10), "YOUR OPPONENT WINS IF YOU GO", 1, Palette.Cream, TextAlign.TopCenter);
        screen.leaveConfirm = Ui.Button(prompt, new RectF(18, 68, 76, 24), "LEAVE");
        screen.leaveConfirm.GameObject.Name = "Leave Match";
        screen.leaveCancel = Ui.Button(prompt, new RectF(106, 68, 76, 24), "STAY", style: UiSkin.Current.ButtonAccent);
        screen.leaveCancel.GameObject.Name = "Stay";
        screen.leavePrompt = promptVeil.GameObject;
    }

    private static Image Veil(Canvas canvas, string name)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.55f));
        // Makes the full-canvas image catch the pointer, so taps beside the panel do not reach the
        // buttons underneath.
        veil.RaycastTarget = true;
        veil.GameObject.Name = name;
        return veil;
    }

    /// <summary>
    /// Lays out an icon with an amount beside it and returns only the amount, as the icon never
    /// changes. For y = 94 the icon covers rows 94 to 110 and the text 95 to 109, which centres
    /// them on each other.
    /// </summary>
    private static Text Row(Panel panel, float y, Sprite icon, Color colour)
    {
        Ui.Image(panel, new RectF(78, y, 16, 16), icon);
        return Ui.Text(panel, new RectF(100, y + 1, 100, 14), "+0", 2, colour, TextAlign.MiddleLeft, TextEffect.Shadow);
    }

    // The countdown and the end banners, as at home; an online battle has no gem ribbon.
    private static void BuildBanners()
    {
        var canvas = Ui.Canvas("Banners", MenuScreens.BannerOrder);
        var start = Ribbon(canvas, MenuScreens.StartRect, "Start Banner");
        // Two pixels less than the ribbon's height lifts the centred word by one pixel; the
        // victory and defeat words do the same.
        Ui.Text(start, new RectF(0, 0, MenuScreens.StartRect.Width, MenuScreens.StartRect.Height - 2), "FIGHT!", 4, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        var count = Ui.Group(canvas, MenuScreens.CountdownRect, "Countdown");
        var number = Ui.Text(count, new RectF(0, 0, MenuScreens.CountdownRect.Width, MenuScreens.CountdownRect.Height), "3", 8, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);
        var end = MenuScreens.EndRect;
        var victory = Ribbon(canvas, end, "Victory Banner");
        Ui.Image(victory, new RectF(8, 16, 16, 16), Icons.Trophy);
        Ui.Text(victory, new RectF(0, 0, end.Width, end.Height - 2), "VICTORY!", 3, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        Ui.Image(victory, new RectF(end.Width - 24, 16, 16, 16), Icons.Trophy);
        var defeat = Ribbon(canvas, end, "Defeat Banner");
        Ui.Text(defeat, new RectF(0, 0, end.Width, end.Height - 2), "DEFEAT", 3, Palette.Coral, TextAlign.MiddleCenter, TextEffect.Outline);
        // Banners expects six objects, so the gem's place is filled by an empty group: there is a
        // target to animate, but nothing to see.
        var gem = Ui.Group(canvas, MenuScreens.TenGemRect, "Ten Gem Banner");
        var banners = new Banners(start, count, number, victory, defeat, gem);
        var animator = canvas.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the banners moving when the game's time scale is slowed or set to
        // zero.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = banners.BuildController();
        canvas.GameObject.AddComponent<UIManager>().animator = animator;
    }

    /// <summary>
    /// The opposite of Veil: a ribbon ignores the pointer, so a banner passing over the screen does
    /// not block the buttons below it.
    /// </summary>
    private static Panel Ribbon(Canvas canvas, RectF rect, string name)
    {
        var p = Ui.Panel(canvas, rect);
        p.RaycastTarget = false;
        p.GameObject.Name = name;
        return p;
    }

    // Two pictures side by side cover the wide field; online it is always summer.
    private static void BuildBackdrop()
    {
        for (var i = 0; i < 2; i++)
        {
            var sr = new GameObject($"Backdrop {i}").AddComponent<SpriteRenderer>();
            sr.SortingLayer = SeasonBackdrop.SortingLayer;
            // Gives the second picture the lower order, so the first lies on top wherever they
            // overlap. Their centres are one guest camera offset apart, less than the 40 units a
            // view is wide.
            sr.SortingOrder = -i;
            sr.Transform.Position = new Vector2(i * Relay.GuestCameraX, 0);
            // Handed over as a function, so the picture is not fetched while the scene is being
            // built.
            sr.GameObject.AddComponent<DeferredSprite>().source = static () => Backdrops.Home;
        }
    }

    /// <summary>
    /// Builds one wall and returns the Health on its face, not the wall object, since that is what
    /// the spawn manager and WallSetup work with. The opposing flag picks the art, the side of the
    /// face and the bar's colour.
    /// </summary>
    private static Health BuildWall(string name, float x, byte sceneId, bool opposing)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = new Vector2(x, Backdrops.FeetOffset);
        wall.AddComponent<NetworkObject>().SceneId = sceneId;
        // The bound is inclusive because the last pass makes the top piece. With three segments,
        // passes 0 to 2 stack segments at 0, 1 and 2 segment heights, and pass 3 sets the top at
        // 3.
        for (var i = 0; i <= HomeScene.WallSegments; i++)
        {
            var seg = new GameObject(i < HomeScene.WallSegments ? $"Segment {i}" : "Top");
            seg.Transform.SetParent(wall.Transform);
            seg.Transform.LocalPosition = new Vector2(0, i * HomeScene.SegmentHeight);
            var sr = seg.AddComponent<SpriteRenderer>();
            sr.Sprite = i < HomeScene.WallSegments ? WallArt.Segment(0, opposing, i) : WallArt.Top(0, opposing);
            sr.SortingLayer = -1;
        }
        // Units aim at the wall's face, on the field's side of it.
        var face = new GameObject("Wall Face");
        face.Transform.SetParent(wall.Transform);
        // The sign turns the face towards the middle: right of the host's wall, left of the
        // guest's. At 1.6 units out it lies 0.6 inside Field, whose edge is 1 unit from the wall.
        face.Transform.LocalPosition = new Vector2(opposing ? -1.6f : 1.6f, -0.5f);
        var health = face.AddComponent<Health>();
        health.isWall = true;
        health.isenemyWall = opposing;
        // Both walls get the same base here, whichever side they are on; Build then passes each
        // returned Health to WallSetup.
        health.MaxHealthAmount = WallSetup.WallHealthBase;
        health.positionBound = face.Transform;
        var bar = new GameObject("Wall Bar");
        bar.Transform.SetParent(wall.Transform);
        // Measured from the top piece's position, so the bar stays 3.2 units above it if the
        // number or height of the segments changes.
        bar.Transform.LocalPosition = new Vector2(0, HomeScene.WallSegments * HomeScene.SegmentHeight + 3.2f);
        var wb = bar.AddComponent<WorldBar>();
        wb.SizePixels = new Vector2(40, 4);
        wb.FillColor = opposing ? Palette.Red : Palette.Leaf;
        health.slider = wb;
        return health;
    }

    /// <summary>
    /// Makes an empty object as a position marker, because the spawn manager takes its points as
    /// Transforms and not as plain coordinates.
    /// </summary>
    private static Transform Point(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}
