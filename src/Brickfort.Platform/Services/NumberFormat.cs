using System.Globalization;

namespace Brickfort.Platform;

/// <summary>
/// Number formatting with a named culture, so the money and the labels read the same on every machine
/// whatever its own regional settings ("F1" gives 12.5, not 12,5, once "en-US" is set).
/// Until a culture is set the invariant culture is used.
/// </summary>
public sealed class NumberFormat
{
    readonly LogService? _log;

    public NumberFormat(LogService? log = null)
    {
        _log = log;
        Culture = CultureInfo.InvariantCulture;
    }

    /// <summary>The culture every call formats with (read-only, shared instance).</summary>
    public CultureInfo Culture { get; private set; }

    /// <summary>
    /// Formats with the culture <paramref name="name"/> from now on (e.g. "en-US"). An unknown name,
    /// or a runtime without culture data, keeps the current culture and returns false.
    /// </summary>
    public bool SetCulture(string name)
    {
        try
        {
            // GetCultureInfo hands back a cached read-only instance: nobody can alter its separators later.
            Culture = CultureInfo.GetCultureInfo(name);
            return true;
        }
        catch (Exception e) when (e is CultureNotFoundException or ArgumentException)
        {
            _log?.Error($"number culture \"{name}\" is not available; keeping \"{Culture.Name}\"");
            return false;
        }
    }

    /// <summary>Formats with a standard or custom .NET format ("F0", "F1", "N0" ...). Allocates only the result.</summary>
    public string Format(double value, string format) => value.ToString(format, Culture);

    /// <summary>Formats a float as a float (its own shortest digits), not widened to double first.</summary>
    public string ToString(float value, string format) => value.ToString(format, Culture);

    public string Format(int value, string format) => value.ToString(format, Culture);

    /// <summary>As <see cref="ToString(float, string)"/>, into <paramref name="into"/> without a string; false when it does not fit.</summary>
    public bool TryFormat(float value, Span<char> into, out int written, string format) =>
        value.TryFormat(into, out written, format, Culture);

    /// <summary>As <see cref="Format(int, string)"/>, into <paramref name="into"/> without a string; false when it does not fit.</summary>
    public bool TryFormat(int value, Span<char> into, out int written, string format) =>
        value.TryFormat(into, out written, format, Culture);
}
