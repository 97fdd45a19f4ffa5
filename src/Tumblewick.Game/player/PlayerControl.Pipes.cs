using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's pipe travel: a "UG" zone offers the way down or up, digging down takes 3.7 s to the
/// underground part, climbing up 2.8 s back to the surface; the camera follows fast while the
/// screen is black.
/// </summary>
public partial class PlayerControl
{
    public UGZone? warpZone;
    public GameObject? downButton, spbDown, upButton, spbUp;
    public bool goingThrough;
    /// <summary>The camera's follow damping during a pipe trip and otherwise.</summary>
    public const float DigDamping = 1600f, NormalDamping = 90f;

    /// <summary>Contact begins with a "UG" zone: offer the way down or up.</summary>
    public void EnterUGZone(UGZone zone)
    {
        warpZone = zone;
        if (zone.aboveGround) { downButton?.SetActive(true); spbDown?.SetActive(true); }
        else { upButton?.SetActive(true); spbUp?.SetActive(true); }
    }

    /// <summary>Contact ends with a "UG" zone: hide the offer again.</summary>
    public void ExitUGZone(UGZone zone)
    {
        // After a trip the zone is forgotten; the one being left still tells which offer to hide.
        var z = warpZone ?? zone;
        if (z.aboveGround) { downButton?.SetActive(false); spbDown?.SetActive(false); }
        else { upButton?.SetActive(false); spbUp?.SetActive(false); }
    }

    /// <summary>"UG" contacts of the hero: the pipe offers.</summary>
    partial void AbilitiesTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.UG) && other.GetComponent<UGZone>() is { } z) EnterUGZone(z);
    }

    partial void AbilitiesTriggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.UG) && other.GetComponent<UGZone>() is { } z) ExitUGZone(z);
    }

    /// <summary>The dig-down offer: 3.7 s through the pipe to the underground part.</summary>
    public void UGButton()
    {
        if (warpZone == null || goingThrough) return;
        FindTravelParts();
        CancelStomp();
        goingDown = true;
        downButton?.SetActive(false);
        spbDown?.SetActive(false);
        if (healthi != null) healthi.canBeHit = false;
        StartCoroutine(DigDown(warpZone));
    }

    /// <summary>The climb-up offer: 2.8 s back to the surface.</summary>
    public void UPButton()
    {
        if (warpZone == null || goingThrough) return;
        FindTravelParts();
        CancelStomp();
        goingDown = true;
        upButton?.SetActive(false);
        if (healthi != null) healthi.canBeHit = false;
        StartCoroutine(ClimbUp(warpZone));
    }

    /// <summary>Health, camera and HUD may be made after the hero: take them when a trip starts.</summary>
    private void FindTravelParts()
    {
        healthi ??= GetComponent<PlayerHealth>();
        camfol ??= GameObject.Find(ObjectNames.MainCamera)?.GetComponent<CameraFollow>();
        hudi ??= GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
    }

    private IEnumerator DigDown(UGZone zone)
    {
        goingThrough = true;
        if (hudi != null) hudi.pauseItem = true;
        yield return Wait.Seconds(0.2f);
        if (GameMaster.isSoundOn == 0) SoundMaster.playDig = true;
        anim?.SetTrigger("dig");
        zone.entranceParticle?.Play();
        yield return Wait.Seconds(0.8f);
        if (rigi != null) { rigi.bodyType = RigidbodyType2D.Kinematic; rigi.velocity = Vector2.Zero; }
        var crossing = ThroughThePipe(zone, underground: true);
        while (crossing.MoveNext()) yield return crossing.Current;
        zone.exitParticle?.Play();
        yield return Wait.Seconds(0.4f);
        EndTrip(zone);
    }

    private IEnumerator ClimbUp(UGZone zone)
    {
        goingThrough = true;
        if (hudi != null) hudi.pauseItem = true;
        goingDown = true;
        if (rigi != null) { rigi.bodyType = RigidbodyType2D.Static; rigi.velocity = Vector2.Zero; }
        yield return Wait.Seconds(0.4f);
        var crossing = ThroughThePipe(zone, underground: false);
        while (crossing.MoveNext()) yield return crossing.Current;
        yield return Wait.Seconds(0.1f);
        EndTrip(zone);
    }

    /// <summary>
    /// The part of a pipe trip that is the same both ways: the screen goes black, the hero is moved to
    /// the exit with the camera following fast, the backdrop changes to the side he arrives on, the
    /// black fades out with the dig sound. Stepped through inline by both trips, so its waits are
    /// theirs to the frame.
    /// </summary>
    private IEnumerator ThroughThePipe(UGZone zone, bool underground)
    {
        hudi?.blackMask?.SetActive(true);
        if (zone.exitCP != null) zone.exitCP.enabled = true;
        yield return Wait.Seconds(1f);
        if (camfol != null) camfol.posDamping = DigDamping;
        MoveToExit(zone);
        Log.Info(FormattableString.Invariant($"pipe trip {(underground ? "down" : "up")} to ({transform.position.X:0.##}, {transform.position.Y:0.##})"));
        // the backdrop of where he comes out: a pipe up to a terrace stays on the surface
        camfol?.ShowBackdrop(underground && !zone.exitAboveGround);
        yield return Wait.Seconds(0.5f);
        hudi?.bmAni?.SetTrigger("FO");
        if (camfol != null) camfol.posDamping = NormalDamping;
        yield return Wait.Seconds(0.4f);
        if (GameMaster.isSoundOn == 0) SoundMaster.playDig = true;
        yield return Wait.Seconds(0.4f);
        hudi?.blackMask?.SetActive(false);
    }

    private void MoveToExit(UGZone zone)
    {
        if (zone.tpExit == null) return;
        // Leave any platform that was carrying the hero: the exit is elsewhere in the stage.
        if (transform.parent != null) transform.SetParent(null, true);
        var p = zone.tpExit.position;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
    }

    private void EndTrip(UGZone zone)
    {
        // Forget the zone of this trip; a zone entered at the exit (the way back) stays offered.
        if (warpZone == zone) warpZone = null;
        goingDown = false;
        goingThrough = false;
        if (healthi != null) healthi.canBeHit = true;
        if (rigi != null) rigi.bodyType = RigidbodyType2D.Dynamic;
        RestoreGravity();
        if (hudi != null) hudi.pauseItem = false;
    }
}
