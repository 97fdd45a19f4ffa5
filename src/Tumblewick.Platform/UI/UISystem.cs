namespace Tumblewick.Platform;

// Shell of the interface surface; the interface owner fills in layout, controls and hit testing.

/// <summary>Interface controls in the 640 × 360 virtual screen.</summary>
public sealed class UISystem
{
    public const int VirtualWidth = 640, VirtualHeight = 360;
    private readonly Engine _engine;
    internal UISystem(Engine engine) { _engine = engine; }
    /// <summary>Turns this frame's pointer and touches into button presses, before physics runs.</summary>
    internal void ProcessInput() { }
}
