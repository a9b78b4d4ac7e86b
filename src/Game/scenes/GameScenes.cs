namespace CoilArena.Game.Scenes;

/// <summary>Registers every scene of the game: the splash, "Main" and the four maps.</summary>
public static class GameScenes
{
    public const string SPLASH_SCENE = "Splash";
    public const string MAIN_SCENE = "Main";

    public sealed record MainBuilt(MatchObjects.Built Match, MainUi.Built Ui, Init Init);

    /// <summary>The most recent build of "Main", for the host's wiring and for tests.</summary>
    public static MainBuilt? LastMain { get; private set; }

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(SPLASH_SCENE, _ => BuildSplash());
        scenes.Register(MAIN_SCENE, _ => LastMain = BuildMain());
        MapScene.RegisterAll(scenes);
    }

    public static void BuildSplash()
    {
        var ui = new SceneObject("SplashUI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<RectTransform>(r => r.Fill());
        var view = UiBuilder.Fill(ui, "Splash");
        // A raycast target: while the splash covers the boot, the menu beneath must not take the player's clicks.
        UiBuilder.Image(view, new Color4(0.07f, 0.09f, 0.15f), raycast: true);
        UiBuilder.Text(view, "Title", "COIL ARENA", 96, UiBuilder.Center, new System.Numerics.Vector2(0, 40),
            new System.Numerics.Vector2(1000, 120), UiBuilder.Accent);
        UiBuilder.Text(view, "Tagline", "a snake arena", 30, UiBuilder.Center, new System.Numerics.Vector2(0, -50),
            new System.Numerics.Vector2(600, 40));
        new SceneObject("Splash").AddComponent<Splash>(s => s.View = ui);
    }

    public static MainBuilt BuildMain()
    {
        new SceneObject("ProfileMgr").AddComponent<ProfileMgr>();
        new SceneObject("ServicesMgr").AddComponent<ServicesMgr>();
        new SceneObject("AdsMgr").AddComponent<AdsMgr>();
        var match = MatchObjects.Build();
        var ui = MainUi.Build();
        var init = new SceneObject("Init").AddComponent<Init>();
        return new MainBuilt(match, ui, init);
    }
}
