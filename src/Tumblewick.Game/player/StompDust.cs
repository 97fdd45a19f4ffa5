using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Puffs dust once, the first time its object touches something tagged "ground".</summary>
public class StompDust : Component
{
    public ParticleSystem? partiFx;
    public bool canDust = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Ground) && canDust)
        {
            canDust = false;
            partiFx?.Play();
        }
    }
}
