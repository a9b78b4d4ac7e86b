using System.Numerics;

namespace CoilArena.Host.Ui;

public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the screen: scale = min(w / refW, h / refH).</summary>
    Fit = 0,

    /// <summary>The reference height fills the screen height: scale = h / refH.</summary>
    MatchHeight = 1,

    /// <summary>The scale is whatever <see cref="Canvas.ScaleFactor"/> was set to.</summary>
    Constant = 2,
}
