namespace Wallwarden.Engine.UI;

/// <summary>A dark edge that keeps a text legible over busy art.</summary>
public enum TextEffect
{
    None,

    /// <summary>A copy one font pixel down and right.</summary>
    Shadow,

    /// <summary>A one-font-pixel rim all round.</summary>
    Outline,
}
