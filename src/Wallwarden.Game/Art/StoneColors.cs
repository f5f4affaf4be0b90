using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>The colours of one building material: lit top-left faces, body, shaded edge, mortar.</summary>
internal readonly record struct StoneColors(Color Lit, Color Body, Color Shade, Color Mortar);
