using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>What a keyboard or gamepad asks of the user interface, whatever key or button produced it.</summary>
public enum UiAction { Up = 0, Down = 1, Left = 2, Right = 3, Select = 4, Back = 5 }
