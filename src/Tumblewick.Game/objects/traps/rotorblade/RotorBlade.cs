using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A saw turning on an arm round its hub. After <see cref="delay"/> it starts turning, every physics
/// step by <see cref="speed"/> × the step time degrees: positive (counter-clockwise on screen) when
/// <see cref="goCW"/> is set, negative otherwise.
/// </summary>
public class RotorBlade : Component
{
    public float speed = 90f;
    public float delay;
    public bool goCW;
    public bool startrot;

    protected override void Start() { Invoke(nameof(StartRotating), delay); }

    public void StartRotating() { startrot = true; }

    protected override void FixedUpdate()
    {
        if (!startrot) return;
        float turn = speed * Time.fixedDeltaTime;
        // kept within one turn, so a stage left running for hours keeps its precision
        transform.localRotation = Mathf.Repeat(transform.localRotation + (goCW ? turn : -turn), 360f);
    }

    /// <summary>The arm's angle (degrees, 0 pointing down) <paramref name="t"/> seconds after it started turning.</summary>
    public static float Angle(float t, float speed, bool goCW) => (goCW ? 1 : -1) * speed * t;
}
