using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// One look baked into a single atlas: every clip's frames as sprites facing right, pivot at the
/// feet (bottom centre), 16 pixels per unit. Flip the renderer for units walking left.
/// </summary>
public sealed class UnitSheet
{
    private readonly Sprite[][] _frames;
    private readonly ClipInfo[] _info;

    internal UnitSheet(UnitLook look, Texture atlas, Sprite[][] frames, ClipInfo[] info, UnitClip attack, Vector2 launch)
    {
        Look = look;
        Atlas = atlas;
        _frames = frames;
        _info = info;
        Attack = attack;
        LaunchPoint = launch;
    }

    public UnitLook Look { get; }

    public Texture Atlas { get; }

    /// <summary>The body's main attack clip (the weapon's, or the hero's own).</summary>
    public UnitClip Attack { get; }

    /// <summary>Where an arrow or bolt leaves on the attack's hit frame, in units from the pivot, facing right.</summary>
    public Vector2 LaunchPoint { get; }

    public bool Has(UnitClip clip) => _frames[(int)clip].Length > 0;

    /// <summary>Frame count, speed, hit frame and looping of a clip (zero frames when not baked).</summary>
    public ClipInfo ClipInfo(UnitClip clip) => _info[(int)clip];

    /// <summary>A frame of a clip; the index wraps for looping clips and clamps for the others.</summary>
    /// <exception cref="ArgumentException">The sheet has no such clip (see <see cref="Has"/>).</exception>
    public Sprite Frame(UnitClip clip, int frameIndex)
    {
        var frames = _frames[(int)clip];
        if (frames.Length == 0) throw new ArgumentException($"This unit has no {clip} clip.", nameof(clip));
        var n = frames.Length;
        var i = _info[(int)clip].Loop ? ((frameIndex % n) + n) % n : Math.Clamp(frameIndex, 0, n - 1);
        return frames[i];
    }
}
