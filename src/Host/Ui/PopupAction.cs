/*
 * Tells PopupNotifications listeners which way a popup's visibility has just changed.
 */
using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

public enum PopupAction { Shown = 0, Hidden = 1 }
