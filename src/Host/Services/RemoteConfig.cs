using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>Whether the analytics and remote-configuration services can be used, or why not.</summary>
public enum DependencyStatus { Available = 0, Missing = 1, Disabled = 2, Invalid = 3, UpdateRequired = 4 }
