/*
 * Holds one event value in the slot its Kind names and leaves the other two null or zero, so
 * readers must check Kind first. The From methods set kind and value together through the private
 * constructor, which refuses a null name. A default instance skips that check and has a null Name.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>One named value of an analytics event: a text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long intValue, double doubleValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        TextValue = text;
        IntValue = intValue;
        DoubleValue = doubleValue;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? TextValue { get; }
    public long IntValue { get; }
    public double DoubleValue { get; }

    public static AnalyticsParameter FromText(string name, string value) =>
        new(name, AnalyticsParameterKind.Text, value ?? throw new ArgumentNullException(nameof(value)), 0, 0);

    public static AnalyticsParameter FromInt(string name, long value) => new(name, AnalyticsParameterKind.Int, null, value, 0);

    public static AnalyticsParameter FromDouble(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    /// <summary>
    /// The invariant culture keeps number texts the same on every machine, and "R" lets a finite
    /// double be parsed back to the same value.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}=\"{TextValue}\"",
        AnalyticsParameterKind.Int => $"{Name}={IntValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
    };
}
