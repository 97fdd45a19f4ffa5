using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A blade swinging on a chain. After <see cref="delay"/> it fires the animation trigger "lr"
/// (left to right first) or "rl"; the swing itself is the animation, built from <see cref="Angle"/>.
/// </summary>
public class SwingBlade : Component
{
    public Animator? animator;
    public float delay;
    public bool lr = true;

    protected override void Start() { Invoke(nameof(StartSwinging), delay); }

    public void StartSwinging() { animator?.SetTrigger(lr ? "lr" : "rl"); }

    /// <summary>The chain's angle (degrees, positive turns the blade to the right) <paramref name="t"/>
    /// seconds into a swing that starts at the left (<paramref name="leftFirst"/>) or the right end.
    /// The animation is sampled from this, and the stage checker times its way past the blade with it.</summary>
    public static float Angle(float t, float period, float amplitude, bool leftFirst)
    {
        float a = amplitude * MathF.Cos(2 * MathF.PI * t / period);
        return leftFirst ? -a : a;
    }
}
