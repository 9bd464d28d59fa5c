using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The look of a button that cannot be pressed yet: itself, faded and see-through over what lies behind it, never
/// darkened (a dark button reads as broken, not as "later").
/// </summary>
public static class NotUsableYet
{
    public static readonly Color Tint = new(1, 1, 1, 0.6f);
}
