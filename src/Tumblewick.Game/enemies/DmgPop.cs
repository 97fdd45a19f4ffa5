using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>One damage pop-up of a foe's small pool: thrown up from its origin, shows the number, gone after 1.6 s.</summary>
public class DmgPop : Component
{
    public Animator? anim;
    public Transform? origin;
    public Rigidbody2D? rigi;
    public float vPop = 300f, hPop = 60f;
    public int dmgGet;
    public Text? dmgText;
    /// <summary>World-space digits (the pop-up floats in the stage, not on the interface).</summary>
    public DigitDisplay? dmgLabel;
    public bool critGet;
    // the delayed call's delegate, made with the pop-up (it wakes at its first number, in play)
    private readonly Action _disable;

    public DmgPop() { _disable = DisableYourself; }

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animator>();
        rigi ??= GetComponent<Rigidbody2D>();
        if (origin != null) transform.position = origin.position;
        if (rigi != null)
        {
            rigi.velocity = Vector2.Zero;
            rigi.AddForce(new Vector2(Rng.Range(-hPop, hPop), Rng.Range(vPop - 100f, vPop + 100f)));
        }
        if (dmgText != null) dmgText.text = dmgGet.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dmgLabel?.Show(dmgGet, critGet);
        anim?.SetTrigger(critGet ? "crit" : "noncrit");
        Invoke(nameof(DisableYourself), _disable, 1.6f);
    }

    public void DisableYourself() => gameObject.SetActive(false);

    /// <summary>Shows a number from a pool: a random inactive member, or nothing when all are out.</summary>
    public static void Show(GameObject[] pool, int amount, bool critical)
    {
        int free = 0;
        foreach (var p in pool) if (p != null && !p.activeSelf) free++;
        if (free == 0) { PoolDry.Report("damage pop-up"); return; }
        int pick = Rng.Range(0, free);
        foreach (var p in pool)
        {
            if (p == null || p.activeSelf) continue;
            if (pick-- > 0) continue;
            var pop = p.GetComponent<DmgPop>();
            if (pop == null) return;
            pop.dmgGet = amount;
            pop.critGet = critical;
            p.SetActive(true);
            return;
        }
    }
}
