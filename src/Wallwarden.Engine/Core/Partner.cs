using System.Collections;
using Wallwarden.Engine.Routines;

namespace Wallwarden.Engine.Core;

/// <summary>
/// Another object a component works with (the state store, a manager) that may not exist yet
/// when the component starts. The deferred start waits for it (a wait-until step, skipped when
/// it is there already) and then links to it (subscribes to its events); the link is undone
/// when the component is disabled, and made again, to the partner live then, when it is
/// enabled again. Made with <see cref="Component.Partner{T}"/>.
/// </summary>
public abstract class Partner
{
    internal bool Ready { get; set; }

    /// <summary>True when the partner exists now (an engine object that was destroyed does not).</summary>
    public abstract bool Exists { get; }

    internal abstract void Link();

    internal abstract void Unlink();

    /// <summary>
    /// A routine step for the deferred start: waits until every partner exists (no wait at all
    /// when they do), then links them in the order given, in one frame.
    /// </summary>
    public static IEnumerator WaitFor(params Partner[] partners)
    {
        if (!AllExist(partners)) yield return new WaitUntil(() => AllExist(partners));
        foreach (var p in partners)
        {
            p.Ready = true;
            p.Link();
        }
    }

    private static bool AllExist(Partner[] partners)
    {
        foreach (var p in partners)
            if (!p.Exists) return false;
        return true;
    }
}

/// <inheritdoc />
public sealed class Partner<T> : Partner where T : class
{
    private readonly Func<T?> _find;
    private readonly Action<T>? _link;
    private readonly Action<T>? _unlink;

    internal Partner(Func<T?> find, Action<T>? link, Action<T>? unlink)
    {
        _find = find;
        _link = link;
        _unlink = unlink;
    }

    /// <summary>The partner linked now; null before the wait is over and while the component is disabled.</summary>
    public T? Linked { get; private set; }

    public override bool Exists => Find() is not null;

    /// <summary>A routine step for the deferred start: waits until the partner exists, then links it.</summary>
    public IEnumerator Wait() => WaitFor(this);

    private T? Find() => _find() is { } p && (p is not EngineObject e || e) ? p : null;

    internal override void Link()
    {
        if (!Ready || Linked is not null || Find() is not { } p) return;
        Linked = p;
        _link?.Invoke(p);
    }

    internal override void Unlink()
    {
        if (Linked is not { } p) return;
        Linked = null;
        _unlink?.Invoke(p);
    }
}
