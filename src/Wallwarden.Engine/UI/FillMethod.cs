namespace Wallwarden.Engine.UI;

/// <summary>How an image shows a part of itself (<see cref="Image.FillAmount"/>).</summary>
public enum FillMethod
{
    /// <summary>From the left edge rightwards.</summary>
    Horizontal,

    /// <summary>From the bottom edge upwards.</summary>
    Vertical,

    /// <summary>Clockwise from 12 o'clock; the empty part is veiled (a cooldown sweep).</summary>
    Radial360,
}
