using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.Animation;

/// <summary>
/// One animation: sprite frames at a frame rate, a procedural sampler, or both, over a length
/// in seconds, with named events at times in the clip. A clip is shared data (every goblin
/// plays the same walk); each animator keeps its own playing time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = [];
    private readonly Sprite[] _frames;

    /// <summary>A clip of a set length, for samplers and timed states.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The length is not a positive number.</exception>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
        _frames = [];
    }

    /// <summary>A sprite clip; its length is the frame count over the frame rate.</summary>
    /// <exception cref="ArgumentException">There are no frames.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The frame rate is not a positive number.</exception>
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float frameRate, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException("A sprite clip needs at least one frame.", nameof(frames));
        if (!(frameRate > 0f) || float.IsInfinity(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), "A sprite clip needs a positive frame rate.");
        Name = name;
        _frames = [.. frames];
        FrameRate = frameRate;
        Length = _frames.Length / frameRate;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<Sprite> Frames => _frames;

    /// <summary>Frames per second of a sprite clip; 0 for a clip without frames.</summary>
    public float FrameRate { get; }

    /// <summary>
    /// The child whose <see cref="SpriteRenderer"/> the frames drive, as a path of object names
    /// ("Body" or "Body/Arm") from the animator's object; null drives the renderer on that object.
    /// </summary>
    public string? RendererPath { get; init; }

    /// <summary>Called every animator step with the object and the time through the pass (0 to 1), for moving or fading panels.</summary>
    public Action<GameObject, float>? Sampler { get; init; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationEvent> EventList => _events;

    internal Sprite[] FrameArray => _frames;

    /// <summary>Adds an event at a time in seconds from 0 to <see cref="Length"/>, both included; returns the clip for chaining.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time lies outside the clip.</exception>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    public AnimationClip AddEvent(float time, string name)
    {
        if (!(time >= 0f && time <= Length)) throw new ArgumentOutOfRangeException(nameof(time), $"An event of '{Name}' must lie between 0 and {Length} s.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, name));
        return this;
    }

    /// <summary>The index of the frame shown at a time in seconds into one pass.</summary>
    public int FrameAt(float time)
    {
        if (_frames.Length == 0) return -1;
        // A hair of slack so a frame boundary reached by summed frame steps shows the new frame.
        var i = (int)((time + 1e-5f) * FrameRate);
        return Math.Clamp(i, 0, _frames.Length - 1);
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s{(Loop ? ", loop" : "")})";
}
