using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A checkpoint flag: rises and plays its sound when the hero passes; the hero's health takes the spawn point.</summary>
public class Checkpoint : Component
{
    public Animator? anim;
    public bool activated;
    private AudioSource? _audi;

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _audi = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (!activated && GameMaster.isSoundOn == 0) _audi?.Play();
        anim?.SetTrigger("rise");
        activated = true;
    }
}
