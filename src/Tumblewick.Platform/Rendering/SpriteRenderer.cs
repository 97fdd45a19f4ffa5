using System.Numerics;

namespace Tumblewick.Platform;

// Shell of the drawing model; the rendering owner fills in the draw list, camera and overlays.

/// <summary>Draws a sprite at its object's transform with tint, flip and sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX, flipY;
    public int sortingOrder;
}

/// <summary>The orthographic camera: 32 × 18 world units around its position.</summary>
public sealed class Camera : Component
{
    public const float ViewWidth = 32f, ViewHeight = 18f;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);
    public static Camera? main => Engine.Current.rendering.mainCamera;
}

/// <summary>Builds the renderer-neutral draw list of a frame.</summary>
public sealed class RenderSystem
{
    private readonly Engine _engine;
    internal RenderSystem(Engine engine) { _engine = engine; }
    public Camera? mainCamera => _engine.FindObjectOfType<Camera>();
}
