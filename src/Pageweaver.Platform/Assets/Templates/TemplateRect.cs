using System.Numerics;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>The rectangle of a user-interface template object; <see cref="AnchoredPosition"/> (when given) places it instead of the position's x and y.</summary>
public sealed record TemplateRect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2? AnchoredPosition);
