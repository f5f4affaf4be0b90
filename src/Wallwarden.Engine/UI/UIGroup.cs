namespace Wallwarden.Engine.UI;

/// <summary>An invisible container: it only places its children (rows, columns, a scroll view's content).</summary>
public sealed class UIGroup : UIElement;
