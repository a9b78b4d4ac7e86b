/*
 * Builds the main scene's interface as a tree of objects and returns the pieces its caller needs.
 * Build makes the root with the canvas and the flow, then calls the builders of the views and
 * popups, which lay out widgets and hand references to the components that use them. Flow rules
 * refer to views, popups and buttons by the names given in the builders, so a rename has to be
 * made in both places. Children added later lie on top, hence views first, then popups, and the
 * toast last.
 */
using System.Numerics;
using static CoilArena.Game.Scenes.UiBuilder;

namespace CoilArena.Game.Scenes;

/// <summary>
/// The main scene's user interface: the views, the popups and the flow graph that switches them.
/// The whole graph is the table in <see cref="Graph"/>.
/// </summary>
public static class MainUi
{
    /// <summary>
    /// Each rule pairs a trigger with one change of view or popup. Claiming on either result screen
    /// leads to Loading, and "loading_completed" leads from there to Menu. The table only hides
    /// Quest, Revive and NoReward; it has no rule that shows them.
    /// </summary>
    public static FlowGraph Graph() => new()
    {
        FlowRule.OnEvent("init_completed").ShowView("Loading"),
        FlowRule.OnEvent("loading_completed").ShowView("Menu"),
        FlowRule.OnClick("ButtonPlay").ShowView("Ingame"),          // the button also sends "play"
        FlowRule.OnEvent("win").ShowView("Win"),
        FlowRule.OnEvent("lose").ShowView("Lose"),
        FlowRule.OnClick("ButtonClaimWin").ShowView("Loading"),
        FlowRule.OnClick("ButtonClaimLose").ShowView("Loading"),
        FlowRule.OnClick("ButtonQuestOk").HidePopup("Quest"),
        FlowRule.OnClick("ButtonReviveWatch").HidePopup("Revive"),  // then "watch_for_revive"
        FlowRule.OnClick("ButtonReviveGiveUp").HidePopup("Revive"), // then "give_up"
        FlowRule.OnClick("ButtonNoRewardOk").HidePopup("NoReward"),
        FlowRule.OnClick("ButtonResume").HidePopup("Pause"),
        FlowRule.OnClick("ButtonPauseGiveUp").HidePopup("Pause"),   // then "give_up"
        FlowRule.OnClick("ButtonPause").ShowPopup("Pause"),
        FlowRule.OnClick("ButtonMenuSettings").ShowPopup("Settings"),
        FlowRule.OnClick("ButtonPauseSettings").ShowPopup("Settings"),
        FlowRule.OnClick("ButtonSettingsDone").HidePopup("Settings"),
    };

    /// <summary>
    /// Carries the pieces of the finished tree that the caller of Build can reach without searching
    /// by name.
    /// </summary>
    public sealed record Built(UiFlow Flow, Canvas Canvas, Joystick Joystick, Ingame Ingame);

    public static Built Build()
    {
        var root = new SceneObject("UI");
        // The offsets and sizes in the builders below are laid out against this 1280 by 720
        // reference.
        var canvas = root.AddComponent<Canvas>(c => c.ReferenceSize = new Vector2(1280, 720));
        root.AddComponent<RectTransform>(r => r.Fill());
        var flow = root.AddComponent<UiFlow>(f =>
        {
            f.Graph = Graph();
            // Must be the name of a view built below; the first rule leaves it on
            // "init_completed".
            f.StartView = "Boot";
        });
        root.AddComponent<GameEventMgr>();
        // Made before the result views because both are handed this same summary.
        var summary = root.AddComponent<MatchSummary>();

        // The order of these calls is the stacking order, so a new view belongs before the popups
        // and nothing belongs after the toast.
        BootView(root);
        LoadingView(root);
        MenuView(root);
        var (ingame, joystick) = IngameView(root);
        ResultView<Win>(root, "Win", "VICTORY!", Good, "ButtonClaimWin", summary);
        ResultView<Lose>(root, "Lose", "DEFEATED", Bad, "ButtonClaimLose", summary);

        QuestPopup(root);
        // Both buttons hide the popup through a flow rule and also send their own event, which
        // tells the two answers apart.
        ChoicePopup(root, "Revive", "REVIVE?", "Watch a video to come back with a new head.",
            ("ButtonReviveWatch", "Watch", Good, "watch_for_revive"), ("ButtonReviveGiveUp", "Give up", Bad, "give_up"));
        var noReward = ChoicePopup(root, "NoReward", "NO VIDEO", "No video is available right now.",
            ("ButtonNoRewardOk", "OK", Calm, null));
        // Escape then acts as OK. The button has no event, so the flow rule that hides the popup
        // is the answer to its click.
        noReward.Popup.BackButton = noReward.Buttons[0];
        // The extra 80 makes the panel 380 high and lifts both choices from 55 to 135 above its
        // bottom edge, which frees the row at 45 for Settings.
        var pause = ChoicePopup(root, "Pause", "PAUSED", "Take a breath.", 80,
            ("ButtonResume", "Resume", Good, null), ("ButtonPauseGiveUp", "Give up", Bad, "give_up"));
        // Index 0 is Resume, the first choice passed in, so going back resumes the match; putting
        // Give up first would make Escape abandon it.
        pause.Popup.BackButton = pause.Buttons[0];
        // Below the two choices, so one step from Resume reaches Give up.
        Button(pause.Popup.Transform.GetChild(0).SceneObject, "ButtonPauseSettings", "Settings", Bottom, new Vector2(0, 45),
            new Vector2(220, 56), Calm);
        SettingsPopup(root);
        ToastLine(root);
        return new Built(flow, canvas, joystick, ingame);
    }

    /// <summary>
    /// Makes a full-size child with a View component. The name must match the one used in ShowView
    /// or StartView.
    /// </summary>
    private static SceneObject ViewRoot(SceneObject ui, string name)
    {
        var v = Fill(ui, name);
        v.AddComponent<View>();
        return v;
    }

    /// <summary>
    /// Shown from the start until "init_completed". It takes no clicks and holds only fixed texts.
    /// </summary>
    private static void BootView(SceneObject ui)
    {
        var v = ViewRoot(ui, "Boot");
        Image(v, new Color4(0.07f, 0.09f, 0.15f), raycast: false);
        Text(v, "Title", "COIL ARENA", 72, Center, new Vector2(0, 60), new Vector2(900, 100), Accent);
        Text(v, "Status", "Starting...", 28, Center, new Vector2(0, -40), new Vector2(600, 40));
    }

    /// <summary>
    /// Serves both the first load and the return from a result screen, as the flow rules lead here
    /// from each. The backdrop is slightly see-through, with an alpha of 0.96.
    /// </summary>
    private static void LoadingView(SceneObject ui)
    {
        var v = ViewRoot(ui, "Loading");
        Image(v, new Color4(0.07f, 0.09f, 0.15f, 0.96f), raycast: false);
        // Rect takes the size before the position, while Text and Button take the position before
        // the size; swapping them compiles without complaint, since both are Vector2.
        var icon = Rect(v, "Icon", Center, new Vector2(90, 90), new Vector2(0, 30));
        Image(icon, Accent, "spinner", raycast: false);
        Text(v, "Text", "LOADING", 34, Center, new Vector2(0, -60), new Vector2(600, 50));
        v.AddComponent<Loading>(l => l.Icon = icon);
    }

    /// <summary>
    /// Play and Watch send events of their own, Settings is answered by a flow rule, and Quit has
    /// neither, so its button is handed to the Menu component.
    /// </summary>
    private static void MenuView(SceneObject ui)
    {
        var v = ViewRoot(ui, "Menu");
        Text(v, "Title", "COIL ARENA", 84, Top, new Vector2(0, -110), new Vector2(1000, 110), Accent);
        Text(v, "Subtitle", "Bite their tails. Grow your coil. Clear every zone.", 26, Top, new Vector2(0, -190), new Vector2(1000, 40));
        Button(v, "ButtonPlay", "PLAY", Bottom, new Vector2(0, 290), new Vector2(320, 96), Good, "play");
        var watch = Button(v, "ButtonWatchHead", "Watch: new head", Bottom, new Vector2(0, 195), new Vector2(320, 64), Calm, "watch_for_head");
        // Settings and Quit together are as wide as Play: centres at -82 and 82 with a width of
        // 156 span -160 to 160, with a gap of 8 between them.
        Button(v, "ButtonMenuSettings", "Settings", Bottom, new Vector2(-82, 112), new Vector2(156, 56), Panel);
        var quit = Button(v, "ButtonQuit", "Quit", Bottom, new Vector2(82, 112), new Vector2(156, 56), Panel);
        // A dark band under the keys line: white text alone is lost on the pale sand floor.
        Image(Rect(v, "KeysBand", Bottom, new Vector2(760, 36), new Vector2(0, 40)), new Color4(0.07f, 0.09f, 0.15f, 0.55f), "panel", raycast: false);
        Text(v, "Keys", "Mouse, or Tab / arrows to choose, Enter to press, Escape to go back", 20, Bottom, new Vector2(0, 40),
            new Vector2(900, 30), new Color4(1, 1, 1, 0.85f));
        v.AddComponent<Menu>(m =>
        {
            m.ButtonWatch = watch.SceneObject;
            m.ButtonQuit = quit;
        });
    }

    /// <summary>
    /// Builds the view shown during play and returns its HUD component and joystick, which Build
    /// passes on to its caller.
    /// </summary>
    private static (Ingame, Joystick) IngameView(SceneObject ui)
    {
        var v = ViewRoot(ui, "Ingame");
        // The pivot (0, 1) puts the panel's own top left corner 24 units in from the screen's
        // corner, so a change of size grows it right and down.
        var foodPanel = Rect(v, "FoodPanel", TopLeft, new Vector2(200, 84), new Vector2(24, -24), new Vector2(0, 1));
        Image(foodPanel, Panel, "panel", raycast: false);
        Text(foodPanel, "Caption", "FOOD TO GROW", 16, Top, new Vector2(0, -16), new Vector2(184, 22), new Color4(1, 1, 1, 0.7f));
        Image(Rect(foodPanel, "Apple", new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(36, -10)), new Color4(0.88f, 0.15f, 0.15f), "apple", raycast: false);
        var food = Text(foodPanel, "TextFood", "0/2", 34, new Vector2(0, 0.5f), new Vector2(120, -10), new Vector2(120, 50), Color4.White, TextAlign.Left);

        // A pointer's way to the pause popup; keys reach it with Escape, so it takes no focus.
        var pause = Button(v, "ButtonPause", "II", TopRight, new Vector2(-60, -60), new Vector2(72, 72), Panel);
        pause.Focusable = false;
        // Escape presses this button although it cannot be focused, and its click then shows the
        // Pause popup by the flow rule.
        v.GetComponent<View>()!.BackButton = pause;

        // Clear of the joystick in the lower left corner.
        var keys = Rect(v, "ControlsHint", Bottom, new Vector2(860, 56), new Vector2(80, 40));
        Image(keys, Panel, "panel", raycast: false);
        Text(keys, "Text", ControlsHint.TEXT, 22, Center, Vector2.Zero, new Vector2(840, 40));
        v.AddComponent<ControlsHint>(h => h.Panel = keys);

        // The pivot (0.5, 1) hangs the panel by its top edge, 24 units below the top of the
        // screen.
        var questPanel = Rect(v, "QuestPanel", Top, new Vector2(560, 96), new Vector2(0, -24), new Vector2(0.5f, 1));
        Image(questPanel, Panel, "panel", raycast: false);
        // Both texts start empty; the Ingame component receives them below.
        var desc = Text(questPanel, "TextQuestDescription", "", 28, Top, new Vector2(0, -30), new Vector2(540, 40), Accent);
        var count = Text(questPanel, "TextQuestCount", "", 30, Bottom, new Vector2(0, 26), new Vector2(200, 40));

        // The joystick sits where the left thumb rests.
        var jsRoot = Rect(v, "Joystick", BottomLeft, new Vector2(260, 260), new Vector2(170, 170));
        var background = Rect(jsRoot, "Background", Center, new Vector2(220, 220), Vector2.Zero);
        Image(background, new Color4(1, 1, 1, 0.18f), "circle");
        // The handle is a child of the ring, so its position is measured from the ring's centre
        // and zero means at rest.
        var handle = Rect(background, "Handle", Center, new Vector2(96, 96), Vector2.Zero);
        Image(handle, new Color4(1, 1, 1, 0.55f), "circle", raycast: false);
        var joystick = jsRoot.AddComponent<FixedJoystick>(j =>
        {
            j.background = background.GetComponent<RectTransform>()!;
            j.handle = handle.GetComponent<RectTransform>()!;
        });
        // Fully transparent, yet a raycast target: the whole 260 square takes the pointer, not
        // just the visible 220 ring.
        Image(jsRoot, new Color4(0, 0, 0, 0), raycast: true);

        var hud = v.AddComponent<Ingame>(i =>
        {
            i.TextFood = food;
            i.TextQuestDescription = desc;
            i.TextQuestCount = count;
        });
        return (hud, joystick);
    }

    /// <summary>
    /// Lays out the winning and losing screens alike; only the component type, the texts, the
    /// colour and the button names differ. The claim name comes in whole because the flow rules
    /// refer to it.
    /// </summary>
    private static void ResultView<T>(SceneObject ui, string name, string title, Color4 color, string claimName, MatchSummary summary)
        where T : ResultScreen, new()
    {
        var v = ViewRoot(ui, name);
        Image(v, new Color4(0.05f, 0.06f, 0.1f, 0.75f), raycast: false);
        Text(v, "Title", title, 90, Center, new Vector2(0, 215), new Vector2(1000, 120), color);
        // The screen receives these labels as a list without names, so their order matters: map,
        // figures, ending.
        var lines = new List<Label>
        {
            Text(v, "SummaryMap", "", 28, Center, new Vector2(0, 130), new Vector2(1000, 40), Accent),
            Text(v, "SummaryFigures", "", 24, Center, new Vector2(0, 88), new Vector2(1100, 36)),
            Text(v, "SummaryEnding", "", 24, Center, new Vector2(0, 50), new Vector2(1000, 36), new Color4(1, 0.75f, 0.7f)),
        };

        // The reward row: what Claim gives and what a video doubles it to, each with a coin and a caption.
        var row = Rect(v, "CoinRow", Center, new Vector2(560, 110), new Vector2(0, -40));
        var coin = CoinAmount(row, "Coin", -140, "REWARD");
        var coinWatch = CoinAmount(row, "CoinWatch", 140, "WITH A VIDEO");
        // The view's name is appended to keep the two screens' buttons apart: "ButtonWatchWin" and
        // "ButtonWatchLose". This button sends no event; the screen gets it by reference.
        var watch = Button(v, "ButtonWatch" + name, "Watch x2", Center, new Vector2(140, -125), new Vector2(240, 64), Calm);
        // The desktop plays the match just finished when it hears "watch_replay".
        var replay = Button(v, "ButtonReplay" + name, "Watch replay", Center, new Vector2(-140, -125), new Vector2(240, 64), Calm, "watch_replay");
        // Stands at the same place as Claim, (0, -215), so moving one means moving the other.
        var countdown = Text(v, "Countdown", "", 30, Center, new Vector2(0, -215), new Vector2(400, 44), new Color4(1, 1, 1, 0.8f));
        var claim = Button(v, claimName, "Claim", Center, new Vector2(0, -215), new Vector2(300, 84), Good);
        // Keyboard play starts on Claim, the button that leads on to the next view.
        v.GetComponent<View>()!.FirstFocus = claim;
        v.AddComponent<T>(r =>
        {
            r.Coin = coin;
            r.CoinWatch = coinWatch;
            r.ButtonWatch = watch;
            r.ButtonReplay = replay;
            r.ButtonClaim = claim;
            // The row is passed as well as its labels, so captions, icons and amounts can be
            // handled as one.
            r.CoinRow = row;
            r.SummaryLines = lines;
            r.Summary = summary;
            r.Countdown = countdown;
        });
    }

    /// <summary>
    /// Builds a caption, a coin icon and an amount around x, and returns only the amount, the one
    /// text that changes. For x = -140 the icon is centred at -200 and the amount at -120.
    /// </summary>
    private static Label CoinAmount(SceneObject row, string name, float x, string caption)
    {
        Text(row, name + "Caption", caption, 18, Center, new Vector2(x, 38), new Vector2(240, 26), new Color4(1, 1, 1, 0.7f));
        Image(Rect(row, name + "Icon", Center, new Vector2(40, 40), new Vector2(x - 60, -10)), Accent, "coin", raycast: false);
        return Text(row, name, "+0", 44, Center, new Vector2(x + 20, -10), new Vector2(140, 56), Accent, TextAlign.Left);
    }

    /// <summary>
    /// Makes a dark shade over the whole screen with a panel in the middle. The Popup component
    /// sits on the shade, so the shade and panel belong to one popup.
    /// </summary>
    private static Popup PopupRoot(SceneObject ui, string name, Vector2 size)
    {
        var shade = Fill(ui, name);
        Image(shade, new Color4(0, 0, 0, 0.45f));
        // Must stay the shade's first child: the popup builders fetch the panel with GetChild(0).
        var panel = Rect(shade, "Panel", Center, size, Vector2.Zero);
        Image(panel, Panel, "panel");
        return shade.AddComponent<Popup>();
    }

    /// <summary>
    /// The mission text starts empty here and has to be filled before the popup is of use. OK is
    /// also the back button, so Escape closes it too.
    /// </summary>
    private static void QuestPopup(SceneObject ui)
    {
        var p = PopupRoot(ui, "Quest", new Vector2(560, 300));
        var panel = p.Transform.GetChild(0).SceneObject;
        Text(panel, "Title", "MISSION", 52, Top, new Vector2(0, -55), new Vector2(520, 60), Accent);
        Text(panel, "Text", "", 32, Center, new Vector2(0, 10), new Vector2(520, 60));
        var ok = Button(panel, "ButtonQuestOk", "OK", Bottom, new Vector2(0, 55), new Vector2(200, 70), Good);
        p.BackButton = ok;
    }

    /// <summary>
    /// Passes a room of 0, which gives the plain panel of height 300 with its buttons 55 above the
    /// bottom.
    /// </summary>
    private static (Popup Popup, Button[] Buttons) ChoicePopup(SceneObject ui, string name, string title, string text,
        params (string Name, string Caption, Color4 Color, string? Event)[] buttons) => ChoicePopup(ui, name, title, text, 0, buttons);

    /// <summary>A choice popup with <paramref name="room"/> more height under its choices, for a further row of buttons.</summary>
    private static (Popup Popup, Button[] Buttons) ChoicePopup(SceneObject ui, string name, string title, string text, float room,
        params (string Name, string Caption, Color4 Color, string? Event)[] buttons)
    {
        // Keeps the order of the arguments, so callers can pick a button by its index.
        var made = new Button[buttons.Length];
        var p = PopupRoot(ui, name, new Vector2(600, 300 + room));
        var panel = p.Transform.GetChild(0).SceneObject;
        Text(panel, "Title", title, 50, Top, new Vector2(0, -55), new Vector2(560, 60), Accent);
        Text(panel, "Text", text, 26, Center, new Vector2(0, 10), new Vector2(560, 60));
        float width = 220, gap = 30;
        // Width of the whole row, with one gap fewer than there are buttons: two give 2 * 220 + 30
        // = 470, one gives 220. Three would need 720, more than the panel's 600.
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Starts at the row's left edge plus half a button, since positions are centres. Two
            // buttons land at -125 and 125, a single one at 0.
            float x = -total / 2 + width / 2 + i * (width + gap);
            made[i] = Button(panel, b.Name, b.Caption, Bottom, new Vector2(x, 55 + room), new Vector2(width, 70), b.Color, b.Event);
        }
        return (p, made);
    }

    /// <summary>
    /// Builds the rows from top to bottom in the order of the calls, then hands the controls to the
    /// component that fills in their captions and values.
    /// </summary>
    private static void SettingsPopup(SceneObject ui)
    {
        var p = PopupRoot(ui, "Settings", new Vector2(640, 600));
        var panel = p.Transform.GetChild(0).SceneObject;
        Text(panel, "Title", "SETTINGS", 48, Top, new Vector2(0, -45), new Vector2(560, 56), Accent);
        // Height of the next row, measured from the panel's centre and shared by the local
        // functions below. Seven rows run from 200 down to -136; an eighth would come at -192,
        // close above Done at about -250.
        float y = 200;
        // Reads y without moving it, so it must run before the caller steps down to the next row.
        // Spaces are dropped from the object's name: "Sound volume" becomes "LabelSoundvolume".
        void Row(string caption) =>
            Text(panel, "Label" + caption.Replace(" ", "", StringComparison.Ordinal), caption, 26, Center, new Vector2(-150, y),
                new Vector2(300, 40), Color4.White, TextAlign.Left);
        Button Toggle(string name, string caption)
        {
            Row(caption);
            // The caption is empty because it depends on the setting's current state, which is not
            // known while building.
            var b = Button(panel, name, "", Center, new Vector2(170, y), new Vector2(170, 48), Calm);
            y -= 56;
            return b;
        }
        (Button Down, Label Value, Button Up) Slider(string name, string caption)
        {
            Row(caption);
            // The three parts take their names from one stem, such as "ButtonVolumeDown",
            // "ButtonVolumeValue" and "ButtonVolumeUp", and are centred on 170 like the toggles.
            var down = Button(panel, name + "Down", "-", Center, new Vector2(105, y), new Vector2(48, 48), Calm);
            var value = Text(panel, name + "Value", "", 26, Center, new Vector2(170, y), new Vector2(80, 40));
            var up = Button(panel, name + "Up", "+", Center, new Vector2(235, y), new Vector2(48, 48), Calm);
            y -= 56;
            return (down, value, up);
        }
        // These calls both create the rows and place them, so moving a line moves its row on
        // screen.
        var volume = Slider("ButtonVolume", "Sound volume");
        var mute = Toggle("ButtonMute", "Sound");
        var music = Slider("ButtonMusic", "Music volume");
        var musicMute = Toggle("ButtonMusicMute", "Music");
        var fullscreen = Toggle("ButtonFullscreen", "Fullscreen");
        var vsync = Toggle("ButtonVSync", "Vertical sync");
        var stats = Toggle("ButtonFrameStats", "Frame statistics");
        var done = Button(panel, "ButtonSettingsDone", "Done", Bottom, new Vector2(0, 50), new Vector2(220, 64), Good);
        p.BackButton = done;
        // Sits on the shade beside the Popup component. The slider tuples are unpacked in the
        // order down, value, up.
        p.SceneObject.AddComponent<CoilArena.Game.Flow.SettingsPopup>(c =>
        {
            (c.VolumeDown, c.VolumeText, c.VolumeUp) = volume;
            c.Mute = mute;
            (c.MusicDown, c.MusicText, c.MusicUp) = music;
            c.MusicMute = musicMute;
            c.Fullscreen = fullscreen;
            c.VSync = vsync;
            c.FrameStats = stats;
        });
    }

    // Above everything, over the views and the popups: short news such as the head a video gave.
    private static void ToastLine(SceneObject ui)
    {
        var panel = Rect(ui, "Toast", Top, new Vector2(520, 64), new Vector2(0, -150));
        // Takes no clicks, so buttons beneath the toast can still be pressed.
        var backdrop = Image(panel, Panel, "panel", raycast: false);
        var text = Text(panel, "Text", "", 32, Center, Vector2.Zero, new Vector2(500, 48), Accent);
        // The component is added to the interface's root, not to the toast's panel, and reaches
        // the panel's parts through these two references.
        ui.AddComponent<Toast>(t =>
        {
            t.Backdrop = backdrop;
            t.Text = text;
        });
    }
}
