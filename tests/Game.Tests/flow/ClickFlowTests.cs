namespace CoilArena.Tests.Flow;

/// <summary>The whole round driven by taps on the buttons on screen, as a player drives it.</summary>
public sealed class ClickFlowTests
{
    [Theory]
    [InlineData(null, 1, "Map002")]
    [InlineData(3, 0, "Map001")]
    public void Boot_play_give_up_claim_and_back_to_the_menu(int? stage, int nextStage, string nextMap)
    {
        using var h = new BootHarness(stage: stage);
        h.BootToMenu();

        h.Tap("ButtonPlay");
        Assert.Equal("Ingame", h.View);
        Assert.True(h.Popup("Quest").IsShown);
        Assert.Equal(0f, Time.Scale);
        h.SettlePopups();
        h.Tap("ButtonQuestOk");
        Assert.False(h.Popup("Quest").IsShown);
        Assert.Equal(1f, Time.Scale);

        h.Flow.ShowPopup("Pause");   // what Escape does on the desktop
        Assert.Equal(0f, Time.Scale);
        h.SettlePopups();
        h.Tap("ButtonPauseGiveUp");
        Assert.Equal("Lose", h.View);
        Assert.Equal(nextStage, ProfileMgr.Instance.Stage);

        h.StepUntil(() => h.Button("ButtonClaimLose").SceneObject.ActiveInHierarchy, "the claim button");
        h.Tap("ButtonClaimLose");
        Assert.Equal("Loading", h.View);
        h.StepUntilEvent("loading_completed", 2);
        Assert.Equal("Menu", h.View);
        Assert.Equal(nextMap, h.Game.CurrentMap!.SceneObject.Scene.Name);

        // "lose" is sent from inside the handling of "give_up", so this listener (added last) hears it first.
        Assert.Equal(new[] { "init_completed", "loading_completed", "play", "lose", "give_up", "loading_completed" }, h.Events);
        h.Engine.Quit();
        Assert.Equal(nextStage, h.ReadStoredProfile().Stage);
    }
}
