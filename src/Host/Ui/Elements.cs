/*
 * Fixes each alignment's number explicitly, so reordering the names changes no value.
 */
namespace CoilArena.Host.Ui;

public enum TextAlign { Left = 0, Center = 1, Right = 2 }
