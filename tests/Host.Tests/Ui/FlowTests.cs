/*
 * Tests the UI flow on a scene built in code: a UiFlow above one canvas with three views and a
 * second canvas with the Quest popup. An event, sent by code, a button or a rule, reaches the
 * listeners and is matched against the graph, whose rules switch views, show or hide popups, or
 * send a further event. Pointer clicks are queued on mEngine.Ui and take effect as frames are
 * stepped. The constructor runs the first frame, so tests using the shared scene begin on Boot,
 * and mTrace keeps events and popup notifications in the order they came.
 */
using System.Numerics;
using static CoilArena.Tests.Ui.UiBuilder;

namespace CoilArena.Tests.Ui;

public class FlowTests
{
    private readonly Engine mEngine = new();
    private readonly UiFlow mFlow;
    private readonly List<string> mTrace = new();

    public FlowTests()
    {
        var e = mEngine;
        var root = new SceneObject(e, "UI");
        // The flow is configured before its views exist; it sorts out which are shown in its first
        // frame.
        mFlow = root.AddComponent<UiFlow>(f =>
        {
            f.StartView = "Boot";
            // Rules match either an event name or a button's name. Play and QuestOk also send an
            // event of their own, while Resume has none, so its "resumed" comes from the click
            // rule alone.
            f.Graph = new FlowGraph
            {
                FlowRule.OnEvent("init_completed").ShowView("Menu"),
                FlowRule.OnEvent("play").ShowView("Ingame"),
                FlowRule.OnEvent("quest").ShowPopup("Quest"),
                FlowRule.OnClick("QuestOk").HidePopup("Quest"),
                FlowRule.OnClick("Resume").SendEvent("resumed"),
            };
        });
        var canvas = Canvas(e, "Canvas", root.Transform);
        foreach (var name in new[] { "Boot", "Menu", "Ingame" })
        {
            var v = new SceneObject(e, name, canvas.Transform);
            v.AddComponent<RectTransform>().Fill();
            v.AddComponent<View>();
            v.AddComponent<ActivationCounter>();
        }
        var play = Box(e, "Play", mFlow.FindView("Menu")!.Transform, 500, 300, 200, 80);
        play.SceneObject.AddComponent<Button>(b => b.SendsEvent = "play");

        // The higher sort order puts popups over the views, both when drawn and when hit.
        var popups = Canvas(e, "Popups", root.Transform, sortOrder: 10);
        var quest = new SceneObject(e, "Quest", popups.Transform);
        quest.AddComponent<RectTransform>().Fill();
        quest.AddComponent<Image>();
        quest.AddComponent<Popup>();
        new SceneObject(e, "Title", quest.Transform).AddComponent<Label>();
        new SceneObject(e, "Text", quest.Transform).AddComponent<Label>();
        var ok = Box(e, "QuestOk", quest.Transform, 540, 100, 200, 80);
        ok.SceneObject.AddComponent<Button>(b => b.SendsEvent = "quest_ok");
        new SceneObject(e, "OkText", ok.Transform).AddComponent<Label>(l => l.Text = "OK");
        var resume = Box(e, "Resume", quest.Transform, 0, 0, 10, 10);
        resume.SceneObject.AddComponent<Button>();

        // The dash stands for an event without a sender, as when code calls SendEvent.
        mFlow.AddListener(m => mTrace.Add($"event {m.EventName} from {m.Sender?.Name ?? "-"}"));
        mFlow.PopupNotifications.Subscribe((p, a) => mTrace.Add($"popup {p.Name} {a}"));
        // Starts the flow. The listeners are attached before this, so a notification caused by the
        // start would show up in mTrace.
        mEngine.Step(1f / 60);
    }

    /// <summary>
    /// Names come in the fixed order Boot, Menu, Ingame, and more than one would mean that a switch
    /// left the old view open.
    /// </summary>
    private string[] Shown()
    {
        var names = new List<string>();
        foreach (var n in new[] { "Boot", "Menu", "Ingame" })
            if (mFlow.FindView(n)!.IsShown) names.Add(n);
        return names.ToArray();
    }

    /// <summary>
    /// The first frame handles the press and the second the release, which is what fires the click.
    /// </summary>
    private void ClickAndSettle(string button)
    {
        mEngine.Ui.Click(mEngine.Ui.FindButton(button)!);
        mEngine.Step(1f / 60);
        mEngine.Step(1f / 60);
    }

    [Fact]
    public void Nothing_of_a_flow_is_drawn_or_hit_until_its_first_frame_has_sorted_out_its_views()
    {
        // Built as a scene holds them: every view and popup shown, the flow not yet started.
        var e = new Engine();
        var root = new SceneObject(e, "UI");
        root.AddComponent<UiFlow>(f => f.StartView = "Menu");
        var canvas = Canvas(e, "Canvas", root.Transform);
        foreach (var name in new[] { "Menu", "Result" })
        {
            var v = new SceneObject(e, name, canvas.Transform);
            v.AddComponent<RectTransform>().Fill();
            v.AddComponent<Image>();
            v.AddComponent<View>();
        }
        var quest = new SceneObject(e, "Quest", Canvas(e, "Popups", root.Transform, sortOrder: 10).Transform);
        quest.AddComponent<RectTransform>().Fill();
        quest.AddComponent<Image>();
        quest.AddComponent<Popup>();
        var drawn = new List<RectTransform>();

        e.Ui.CollectDrawList(drawn);
        Assert.Empty(drawn);
        Assert.Null(e.Ui.Raycast(new Vector2(10, 10)));

        e.Step(1f / 60);
        e.Ui.CollectDrawList(drawn);
        // The list runs from back to front. The Result view and the Quest popup are hidden by now,
        // while the Popups canvas is listed though nothing in it shows.
        Assert.Equal(new[] { "Canvas", "Menu", "Popups" }, drawn.Select(r => r.SceneObject.Name));
        Assert.Equal("Menu", e.Ui.Raycast(new Vector2(10, 10))?.SceneObject.Name);
    }

    [Fact]
    public void The_flow_starts_on_its_start_view_with_popups_hidden_and_switches_views_on_events()
    {
        Assert.Equal(new[] { "Boot" }, Shown());
        Assert.False(mFlow.FindPopup("Quest")!.IsShown);
        Assert.Empty(mTrace);   // the start state notifies nobody

        mFlow.SendEvent("init_completed");
        Assert.Equal(new[] { "Menu" }, Shown());
        Assert.Equal("Menu", mFlow.CurrentView?.Name);
        // Menu was active at build (first activation) and is now shown again.
        Assert.Equal(2, mFlow.FindView("Menu")!.GetComponent<ActivationCounter>()!.Activations);

        // An event that no rule knows changes no view but still reaches the listeners.
        mFlow.SendEvent("unknown");
        Assert.Equal(new[] { "Menu" }, Shown());
        Assert.Equal(new[] { "event init_completed from -", "event unknown from -" }, mTrace.ToArray());
    }

    [Fact]
    public void A_click_on_a_button_sends_its_event_through_the_flow_with_the_button_as_sender()
    {
        // Play sits in the Menu view, so Menu has to be shown before the pointer can hit the
        // button.
        mFlow.SendEvent("init_completed");
        mTrace.Clear();
        var play = mEngine.Ui.FindButton("Play")!;
        int clicks = 0;
        play.Clicked.Subscribe(() => clicks++);

        mEngine.Ui.Click(play);
        mEngine.Step(1f / 60);
        Assert.Equal(0, clicks);       // pressed, not yet released
        Assert.True(play.IsPressed);
        mEngine.Step(1f / 60);

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "event play from Play" }, mTrace.ToArray());
        Assert.Equal(new[] { "Ingame" }, Shown());
    }

    [Theory]
    [InlineData(true, false)]   // pressed on the button, released elsewhere
    [InlineData(false, true)]   // pressed elsewhere, released on the button
    public void Press_and_release_must_both_be_over_the_button(bool pressOnButton, bool releaseOnButton)
    {
        mFlow.SendEvent("init_completed");
        mTrace.Clear();
        var on = mEngine.Ui.FindButton("Play")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Play begins at x 500, so x 5 is well outside it.
        var off = new Vector2(5, 5);
        mEngine.Ui.QueuePointer(PointerPhase.Press, pressOnButton ? on : off);
        mEngine.Step(1f / 60);
        mEngine.Ui.QueuePointer(PointerPhase.Release, releaseOnButton ? on : off);
        mEngine.Step(1f / 60);
        Assert.Empty(mTrace);
    }

    [Fact]
    public void Popups_notify_on_show_and_hide_and_a_button_rule_hides_before_its_event_is_sent()
    {
        var quest = mFlow.FindPopup("Quest")!;
        mFlow.SendEvent("quest");
        quest.SetLabels("MISSION", "Collect 15 apple");
        // The label under the OK button is not counted, which leaves two. SetLabels fills them in
        // this order and throws when given three texts.
        Assert.Equal(new[] { "Title", "Text" }, quest.Labels.ConvertAll(l => l.Name).ToArray());
        quest.Show();   // already shown: no second notification
        Assert.True(quest.IsShown);
        Assert.Equal("Collect 15 apple", quest.Labels[1].Text);

        mTrace.Clear();
        // Added after the listener that writes the trace, so its line comes after the event's. By
        // then the click rule has already hidden the popup.
        mFlow.AddListener(m =>
        {
            if (m.EventName == "quest_ok") mTrace.Add($"shown while handling: {quest.IsShown}");
        });
        mFlow.ButtonClicks.Subscribe(b => mTrace.Add($"click {b.Name}"));
        ClickAndSettle("QuestOk");
        // a click is announced first, whatever its rules then do
        Assert.Equal(new[] { "click QuestOk", "popup Quest Hidden", "event quest_ok from QuestOk", "shown while handling: False" }, mTrace.ToArray());

        quest.Hide();   // already hidden: nothing
        // Still four entries: hiding a hidden popup notifies nobody.
        Assert.Equal(4, mTrace.Count);
        Assert.Throws<ArgumentException>(() => quest.SetLabels("a", "b", "c"));
    }

    [Fact]
    public void A_popup_shown_while_the_game_is_paused_still_pops_to_full_size()
    {
        // Scale 0 freezes tweens on the game clock, so the popup's animation has to run on
        // unscaled time.
        mEngine.Clock.Scale = 0f;
        var quest = mFlow.FindPopup("Quest")!;
        quest.Show();
        mEngine.Step(0.1f);
        float mid = quest.Transform.LocalScale.X;
        // The upper bound above 1 leaves room for the pop to overshoot its full size.
        Assert.InRange(mid, 0.01f, 1.2f);
        Assert.True(quest.IsAnimating);
        mEngine.RunFor(0.3f);
        Assert.False(quest.IsAnimating);
        Assert.Equal(Vector3.One, quest.Transform.LocalScale);
    }

    [Fact]
    public void A_click_rule_can_send_an_event_and_a_listener_can_leave_during_a_dispatch()
    {
        mFlow.FindPopup("Quest")!.Show(animated: false);
        mTrace.Clear();
        Action<GameEventMessage>? once = null;
        // Removes itself while the flow is going through its listeners, which must not upset that
        // dispatch; the next event no longer reaches it.
        once = m => { mTrace.Add("once"); mFlow.RemoveListener(once!); };
        mFlow.AddListener(once);
        // Clicks the button directly, without the pointer queue, so no frame has to be stepped.
        mEngine.Ui.FindButton("Resume")!.Click();
        mFlow.SendEvent("again");
        // An event sent by a rule has no sender, unlike one a button sends itself.
        Assert.Equal(new[] { "event resumed from -", "once", "event again from -" }, mTrace.ToArray());
    }
}

/// <summary>
/// Counts activations of its object, including the first one when it is built active, so a test can
/// tell that a view was shown again.
/// </summary>
internal sealed class ActivationCounter : Component
{
    public int Activations;
    protected internal override void OnActivate() => Activations++;
}
