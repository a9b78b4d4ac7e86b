using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>
/// A short line at the top of the screen after a reward: "New head: gun". It can land in the middle of a frame of
/// play (a revive), so showing it allocates nothing: the texts are made once, and the line is shown and hidden by
/// its text and its backdrop's colour rather than by switching objects.
/// </summary>
public sealed class Toast : Component
{
    public Image? Backdrop;
    public Label? Text;
    public float Seconds = 2.5f;

    private static readonly string[] HeadTexts = MakeHeadTexts();
    private Color4 mBackdropColor;
    private float mLeft;

    protected override void OnCreate()
    {
        if (Backdrop != null)
        {
            mBackdropColor = Backdrop.Color;
            Backdrop.Color = new Color4(0, 0, 0, 0);
        }
        if (Text != null) Text.Text = "";
        GameMgr.OnHeadRewarded.Subscribe(style => Show(HeadTexts[(int)style]));
    }

    public static string HeadName(HeadStyle style) => style switch
    {
        HeadStyle.GUN => "gun",
        HeadStyle.CLAW01 => "claw",
        HeadStyle.CLAW02 => "claw 2",
        HeadStyle.CLAW03 => "claw 3",
        HeadStyle.CLAW04 => "claw 4",
        _ => style.ToString().ToLowerInvariant(),
    };

    private static string[] MakeHeadTexts()
    {
        var styles = Enum.GetValues<HeadStyle>();
        var texts = new string[styles.Length];
        foreach (var s in styles) texts[(int)s] = "New head: " + HeadName(s);
        return texts;
    }

    public bool IsShown => mLeft > 0;

    public void Show(string text)
    {
        if (Text != null) Text.Text = text;
        if (Backdrop != null) Backdrop.Color = mBackdropColor;
        mLeft = Seconds;
    }

    // Unscaled: the reward lands while a popup or a video may still hold the game.
    protected override void OnFrame()
    {
        if (mLeft <= 0) return;
        mLeft -= SceneObject.Engine.Clock.UnscaledDelta;
        if (mLeft > 0) return;
        if (Text != null) Text.Text = "";
        if (Backdrop != null) Backdrop.Color = new Color4(0, 0, 0, 0);
    }
}
