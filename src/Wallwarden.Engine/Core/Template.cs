namespace Wallwarden.Engine.Core;

/// <summary>
/// An object template: a named builder that fills a fresh object with its components and
/// children. Awake and OnEnable of the built components run after the builder returns, so
/// the builder can set every field first, like a scene file would.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build;
}
