using Engine;

namespace Vandrik.Game;

/// <summary>An empty component kept in the build; its first-frame and per-frame steps do nothing.</summary>
public class TestCompression : Component
{
    protected override void Begin() { }

    protected override void Frame() { }
}
