using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>What a pipe entrance needs to know of the plant living in it.</summary>
public interface IPipePlant
{
    bool alive { get; }
}

/// <summary>
/// A pipe entrance tagged "UG". Standing in it, the hero is offered the down button (an entrance
/// above ground) or the up button (the way back); the travel itself is the hero's (dig and climb).
/// A pipe with a living plant keeps its zone switched off, so it cannot be entered.
/// </summary>
public class UGZone : Component
{
    public Transform? tpExit;
    public bool aboveGround = true;
    /// <summary>A way down whose exit lies above ground too (a pipe up to a terrace of a random segment):
    /// the trip keeps the surface's backdrop.</summary>
    public bool exitAboveGround;
    public BoxCollider2D? exitCP;
    public ParticleSystem? exitParticle, entranceParticle;
    public bool hasPlant;
    public IPipePlant? planti;
    public BoxCollider2D? boxi;
    /// <summary>The arrow over the pipe: shown only while the pipe can be entered.</summary>
    public GameObject? hint;

    protected override void Start()
    {
        if (hasPlant) boxi ??= GetComponent<BoxCollider2D>();
    }

    protected override void Update()
    {
        if (!hasPlant || boxi == null) return;
        bool open = planti == null || !planti.alive;
        boxi.enabled = open;
        if (hint != null && hint.activeSelf != open) hint.SetActive(open);
    }
}
