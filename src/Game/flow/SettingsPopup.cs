using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>
/// The Settings popup: each button changes one desktop setting at once (volumes in steps of a tenth); the labels
/// show the settings as they are, whoever changed them (the F3 and F11 keys too).
/// </summary>
public sealed class SettingsPopup : Component
{
    public const float VOLUME_STEP = 0.1f;

    public Button? VolumeDown, VolumeUp, Mute, MusicDown, MusicUp, MusicMute, Fullscreen, VSync, FrameStats;
    public Label? VolumeText, MusicText;

    protected override void OnCreate()
    {
        var engine = SceneObject.Engine;
        On(VolumeDown, s => s.MasterVolume = Step(s.MasterVolume, -1));
        On(VolumeUp, s => s.MasterVolume = Step(s.MasterVolume, +1));
        On(Mute, s => s.Mute = !s.Mute);
        On(MusicDown, s => s.MusicVolume = Step(s.MusicVolume, -1));
        On(MusicUp, s => s.MusicVolume = Step(s.MusicVolume, +1));
        On(MusicMute, s => s.MusicMute = !s.MusicMute);
        On(Fullscreen, s => s.Fullscreen = !s.Fullscreen);
        On(VSync, s => s.VSync = !s.VSync);
        On(FrameStats, s => s.FrameStats = !s.FrameStats);
        engine.Settings.Changed.Subscribe(Show);
        Show(engine.Settings.Current);
    }

    private void On(Button? button, Action<DesktopSettings> edit) =>
        button?.Clicked.Subscribe(() => SceneObject.Engine.ChangeSettings(edit));

    // Whole tenths, so ten presses always reach the end and the label never shows 69%.
    public static float Step(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume / VOLUME_STEP) + direction, 0f, 1f / VOLUME_STEP) * VOLUME_STEP;

    public static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Show(DesktopSettings s)
    {
        if (VolumeText != null) VolumeText.Text = Percent(s.MasterVolume);
        if (MusicText != null) MusicText.Text = Percent(s.MusicVolume);
        Caption(Mute, s.Mute ? "Muted" : "On");
        Caption(MusicMute, s.MusicMute ? "Muted" : "On");
        Caption(Fullscreen, s.Fullscreen ? "On" : "Off");
        Caption(VSync, s.VSync ? "On" : "Off");
        Caption(FrameStats, s.FrameStats ? "Shown" : "Hidden");
    }

    private static void Caption(Button? button, string text)
    {
        var label = button?.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }
}
