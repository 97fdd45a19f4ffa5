using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A spring pad tagged "Bounce": the hero's control reads <see cref="power"/> and fires "Bounce" on <see cref="anim"/>.</summary>
public class BouncePad : Component, IBouncePad
{
    public float power = 22f;
    /// <summary>Kept with the pad's data; nothing reads it.</summary>
    public float enemyPower = 15f;
    public Animator? anim;

    float IBouncePad.power => power;

    public void Bounced() => anim?.SetTrigger("Bounce");

    protected override void Awake() { anim ??= GetComponent<Animator>(); }
}
