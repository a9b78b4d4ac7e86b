/*
 * Selects which UiFlow method a matching rule calls with its target name.
 */
using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

public enum FlowActionKind { ShowView = 0, ShowPopup = 1, HidePopup = 2, SendEvent = 3 }
