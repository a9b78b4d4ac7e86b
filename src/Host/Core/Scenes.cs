/*
 * Names the two load modes a SceneOperation is constructed with.
 */
namespace CoilArena.Host.Core;

public enum LoadMode { Single, Additive }
