using System.Runtime.CompilerServices;

namespace Wallwarden.Engine.Net;

/// <summary>
/// The text of a drop log line, formatted only while the manager still logs drops: a
/// flood of bad messages costs a counter each, not a string each.
/// </summary>
[InterpolatedStringHandler]
internal ref struct DropMessage
{
    private DefaultInterpolatedStringHandler _text;

    public DropMessage(int literalLength, int formattedCount, NetworkManager manager, out bool enabled)
    {
        enabled = manager.LogsDrops;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public string ToStringAndClear() => _text.ToStringAndClear();
}
