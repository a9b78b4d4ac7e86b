/*
 * Names the value types that an analytics parameter can carry.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

public enum AnalyticsParameterKind { Text = 0, Int = 1, Double = 2 }
