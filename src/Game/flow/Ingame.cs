using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>The in-game view: the food counter, the quest and its progress.</summary>
public sealed class Ingame : Component
{
    public Label TextFood = null!;
    public Label TextQuestDescription = null!;
    public Label TextQuestCount = null!;

    private bool mIsStarted;

    /// <summary>Food counters made ahead: up to this many apples for the next segment (it takes two more each time).</summary>
    private const int FOOD_TEXTS = 40;

    protected override void OnCreate()
    {
        // The texts a match shows are made now, with the view, rather than the first time each comes up in play.
        for (int total = 2; total <= FOOD_TEXTS; total += 2)
            for (int n = 0; n <= total; n++) Fraction(n, total);
        foreach (var rows in Tuning.Quests)
            foreach (var r in rows)
                for (int n = 0; n <= 2 * r.Count; n++) Fraction(n, r.Count); // kills go on counting after the goal
        Player.OnFoodCollected.Subscribe(OnFoodCollected);
        QuestMgr.OnStart.Subscribe(OnQuestStart);
        QuestMgr.OnCheck.Subscribe(OnQuestCheck);
        QuestMgr.OnCompleted.Subscribe(OnQuestCompleted);
    }

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        GameMgr.Instance.SetCameraDriven("Ingame");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The counters show the same few fractions over and over: each text is made once, not at every pickup or kill.
    private readonly Dictionary<long, string> mFractions = new();

    private string Fraction(int current, int total)
    {
        long key = ((long)current << 32) | (uint)total;
        if (!mFractions.TryGetValue(key, out var text)) mFractions[key] = text = N(current) + "/" + N(total);
        return text;
    }

    private static void Punch(Label label)
    {
        Tweens.Kill(label.Transform, complete: true);
        Tweens.PunchScale(label.Transform, new System.Numerics.Vector3(0.5f), 0.3f, 10, 0f).SetEase(Ease.SineOut);
    }

    public void OnFoodCollected(int current, int total)
    {
        TextFood.Text = Fraction(current, total);
        Punch(TextFood);
    }

    public void OnQuestStart(QuestInfo quest, int zone)
    {
        TextQuestDescription.Text = quest.Text.Length > 0 ? quest.Text : quest.Description.Replace("%d", N(quest.Count), StringComparison.Ordinal);
        TextQuestCount.Text = Fraction(0, quest.Count);
        var popup = SceneObject.Engine.Ui.Flow?.FindPopup("Quest");
        if (popup == null) return;
        popup.SetLabels("MISSION", TextQuestDescription.Text);
        popup.Show(animated: true);
    }

    public void OnQuestCheck(QuestInfo quest, int count)
    {
        TextQuestCount.Text = Fraction(count, quest.Count);
        Punch(TextQuestCount);
    }

    public void OnQuestCompleted(QuestInfo quest, int zone)
    {
        TextQuestDescription.Text = "Mission Completed";
        Tweens.Kill(TextQuestDescription.Transform, complete: true);
        Tweens.ShakeRotation(TextQuestDescription.Transform, 1f, 90f, 10, 90f, true);
    }
}
