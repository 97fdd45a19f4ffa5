using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's control: walks with a short ramp (the position moves by a fixed step per physics
/// step), jumps with a variable height through the body's velocity, heavier falls, bounce pads,
/// head bumps, crates and quicksand. The abilities (stomp, fireball, magnet, digging) live in
/// PlayerControl.Abilities.cs and plug into the movement through the ability hooks below.
/// </summary>
public partial class PlayerControl : Component
{
    public float hInput;
    public float moveMulti;
    public float moveForce = 365f;
    public float maxSpeed = 5f;
    public float jumpForce = 1000f;
    public float jumpShort;
    public float fallMulti;
    public float lowJumpMulti;
    public Transform? groundCheck;
    public float groundRadius = 0.27f;
    public int whatIsGround, whatIsjWater;
    public Transform? sensorRayStomp;
    public Transform? rayOrigin, rayOrigin2;
    public bool grounded;
    public bool landing;
    public bool rayHitGround, rayHitGround2;
    public bool facingRight = true;
    public bool jump;
    public bool jumpCancel;
    public bool canParti;
    public bool bounceup;
    public float bouncepower;
    public bool goingDown;
    public bool inQsand;
    public float graScale;
    /// <summary>The body's gravity scale as the hero is tuned, taken from the body when he is created.</summary>
    public float tunedGravity = 1f;
    public float jForce;
    public Animator? anim;
    public Rigidbody2D? rigi;
    public TopTrigger? topsensor;
    public SensorBot? botsensor;
    public ParticleSystem? partiFx;
    public AudioSource? audi;
    public AudioClip? s_jump, s_land;
    /// <summary>Camera shake strength of a hit (the hero's tuning).</summary>
    public float csPwrHit = 0.35f;

    // Found at creation; the ability half keeps its own references (hudi, healthi, camfol).
    private HUDScript? _hud;
    // the coin pop's delayed call, its delegate made with the hero: his first coin allocates nothing
    private readonly Action _popCoin;

    public PlayerControl() { _popCoin = PopCoin; }
    private PlayerHealth? _health;
    private int _groundLayerMask;


    // ----- ability hooks, implemented in PlayerControl.Abilities.cs -----
    /// <summary>Creation: the ability set-up (damage values, mana, the HUD's mana bar).</summary>
    partial void AbilitiesAwake();
    /// <summary>Frame step 1: refresh the fireball damage and the mana text.</summary>
    partial void AbilitiesRefresh();
    /// <summary>Frame step 7: mana bar and mana cap.</summary>
    partial void AbilitiesMana();
    /// <summary>Frame step 11: the stomp impact when the landing segment touches ground.</summary>
    partial void AbilitiesLanding();
    /// <summary>Trigger contacts the abilities react to ("UG" zones).</summary>
    partial void AbilitiesTriggerEnter(Collider2D other);
    partial void AbilitiesTriggerExit(Collider2D other);
    /// <summary>A hit cancels a landing stomp (clears canDust and stomping).</summary>
    partial void AbilitiesCancelStomp();
    /// <summary>Fills what the HUD and health read of the abilities.</summary>
    partial void AbilitiesView(ref AbilityView view);
    /// <summary>An on-screen ability button: 0 fireball, 1 stomp, 2 magnet, 3 dig down, 4 climb up.</summary>
    partial void AbilitiesButton(int which);
    /// <summary>The respawn effect (spawnVfx) plays.</summary>
    partial void AbilitiesPlaySpawnVfx();
    /// <summary>The HUD hands itself over when it starts (the hero takes it and its mana bar).</summary>
    partial void AbilitiesBindHud(HUDScript hud);

    /// <summary>What the rest of the stage reads of the abilities (costs by the current skill levels).</summary>
    public struct AbilityView
    {
        public int currentMana, maxMana;
        public int costFireball, costStomp, costMagnet;
        public bool chilliMode;
        /// <summary>No stomp attack is running (canStomp).</summary>
        public bool stompReady;
    }

    public AbilityView Abilities()
    {
        var v = new AbilityView { stompReady = true };
        AbilitiesView(ref v);
        return v;
    }

    /// <summary>No stomp attack runs, so side contacts may hurt.</summary>
    public bool stompReady => Abilities().stompReady;

    public void CancelStomp() => AbilitiesCancelStomp();
    public void AbilityButton(int which) => AbilitiesButton(which);
    public void PlaySpawnVfx() => AbilitiesPlaySpawnVfx();
    public void BindHud(HUDScript hud) => AbilitiesBindHud(hud);

    protected override void Awake()
    {
        rigi = GetComponent<Rigidbody2D>();
        if (rigi != null) tunedGravity = rigi.gravityScale;
        audi = GetComponent<AudioSource>();
        _health = GetComponent<PlayerHealth>();
        _hud = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        GoalScript.goalReached = false;
        _groundLayerMask = 1 << GameLayers.Ground;
        AbilitiesAwake();
    }

    private static bool SoundOn => GameMaster.isSoundOn == 0;

    private Vector2 Pos => transform.position.XY();

    /// <summary>The hero is held in place (his body is not dynamic): nothing may make him jump.</summary>
    public bool held => rigi != null && rigi.bodyType != RigidbodyType2D.Dynamic;

    protected override void Update()
    {
        AbilitiesRefresh();

        var ground = Pos;
        if (groundCheck != null) ground = groundCheck.position.XY();
        if (sensorRayStomp != null)
            landing = Physics2D.Linecast(sensorRayStomp.position.XY(), ground, _groundLayerMask);
        grounded = Physics2D.OverlapCircle(ground, groundRadius, whatIsGround) != null
                   || Physics2D.OverlapCircle(ground, groundRadius, whatIsjWater) != null;
        rayHitGround = rayOrigin != null && Physics2D.Linecast(Pos, rayOrigin.position.XY(), _groundLayerMask);
        rayHitGround2 = rayOrigin2 != null && Physics2D.Linecast(Pos, rayOrigin2.position.XY(), _groundLayerMask);

        anim?.SetBool("grounded", grounded);
        anim?.SetBool("jumping", !grounded);

        if (rigi != null)
        {
            float g = Physics2D.gravity.Y, dt = Time.deltaTime;
            var v = rigi.velocity;
            if (v.Y < 0) v.Y += g * (fallMulti - 1) * dt;
            else if (v.Y > 0 && jumpCancel) v.Y += g * (lowJumpMulti - 1) * dt;
            rigi.velocity = v;
        }

        AbilitiesMana();

        bool alive = PlayerHealth.isAlive && !held;
        var input = engine.input;
        // a press while the game stands still (paused, a screen over the stage) is no jump: the pad's A
        // presses the paused screen's buttons, and a jump must not wait for the game to resume
        bool still = Time.timeScale == 0;
        bool down = !still && input.GetButtonDown("Jump"), up = !still && input.GetButtonUp("Jump");
        if (down && grounded && alive) jump = true;
        if (up && !grounded && alive) jumpCancel = true;
        if (down && !grounded && alive && inQsand) jump = true;
        if (up && !grounded && alive && inQsand) jump = true;

        anim?.SetFloat("speed", rigi?.velocity.Y ?? 0f);

        if (!inQsand) moveForce = rayHitGround || rayHitGround2 ? 0f : PlayerTuning.walkStep;
        else moveForce = PlayerTuning.qsandStep;

        if (landing)
        {
            if (canParti && !inQsand)
            {
                canParti = false;
                if (SoundOn && audi != null && s_land != null) { audi.clip = s_land; audi.pitch = 1.2f; audi.Play(); }
                partiFx?.Play();
            }
            AbilitiesLanding();
        }
    }

    protected override void FixedUpdate()
    {
        if (inQsand && !_sandSeen) LeaveSand();
        _sandSeen = false;
        if (rigi != null && bounceup)
        {
            bounceup = false;
            if (SoundOn) SoundMaster.playBoing = true;
            rigi.velocity = new Vector2(0, bouncepower);
        }
        if (topsensor != null && topsensor.boxTriggered && !inQsand)
        {
            jumpCancel = true;
            if (rigi != null) rigi.velocity = new Vector2(rigi.velocity.X, -3f);
            topsensor.boxTriggered = false;
        }

        // The hero walks by steps, never by speed: a sideways speed left over from a knock-back or from
        // bumping a ledge's corner in a jump ends when he stands on the ground again (the ground has no
        // friction, so it would carry him on for the rest of the stage).
        if (rigi != null && grounded && rigi.velocity.Y <= 0f && rigi.velocity.X != 0f) rigi.velocity = new Vector2(0f, rigi.velocity.Y);

        float h = GoalScript.goalReached ? 0.8f : hInput;
        if (h == 0)
        {
            moveMulti = 0;
            anim?.SetBool("running", false);
        }
        else if (!goingDown)
        {
            if (moveMulti <= 0.99f) moveMulti += PlayerTuning.rampStep;
            else if (moveMulti >= 1f) moveMulti = 1f;
            anim?.SetBool("running", true);
        }

        float vx = rigi?.velocity.X ?? 0f;
        if (h * vx < maxSpeed && PlayerHealth.isAlive)
        {
            var p = transform.position;
            p.X += h * moveForce * moveMulti;
            transform.position = p;
        }

        if ((h > 0 && !facingRight) || (h < 0 && facingRight)) Flip();

        // A held hero (the stage entry, a respawn, a pipe trip) drops the request instead of
        // taking it with him when he is let go.
        if (held) jump = false;
        if (jump && !GoalScript.goalReached)
        {
            if (inQsand)
            {
                if (rigi != null) rigi.velocity = new Vector2(rigi.velocity.X, grounded ? 25f : jForce);
                anim?.SetTrigger("jump");
                canParti = true;
            }
            else
            {
                if (SoundOn && audi != null && s_jump != null) { audi.clip = s_jump; audi.pitch = engine.random.Range(1.1f, 1.3f); audi.Play(); }
                if (grounded)
                {
                    if (rigi != null) rigi.velocity = new Vector2(rigi.velocity.X, jumpForce);
                    anim?.SetTrigger("jump");
                    canParti = true;
                }
            }
            jump = false;
        }

        if (jumpCancel && !GoalScript.goalReached)
        {
            if (rigi != null && rigi.velocity.Y > jumpShort) rigi.velocity = new Vector2(rigi.velocity.X, jumpShort);
            jumpCancel = false;
        }
    }

    /// <summary>Mirrors the hero and everything under him (sensors, test points), only while alive.</summary>
    private void Flip()
    {
        if (!PlayerHealth.isAlive) return;
        facingRight = !facingRight;
        var s = transform.localScale;
        s.X = -s.X;
        transform.localScale = s;
    }

    /// <summary>The on-screen move controls: -1 left, 1 right, 0 released.</summary>
    public void StartMoving(float moveHori) => hInput = moveHori;

    /// <summary>The on-screen jump control.</summary>
    public void JumpButton(bool isDown)
    {
        bool alive = PlayerHealth.isAlive && !held;
        if (isDown)
        {
            if (alive && (grounded || inQsand)) jump = true;
        }
        else if (alive) jumpCancel = true;
    }

    /// <summary>Hit reaction: the hero's "hit" animation and a camera shake.</summary>
    public void GotHit()
    {
        anim?.SetTrigger("hit");
        CameraFollow.ShakeCamera(csPwrHit, 0.5f);
    }

    /// <summary>Counts a taken coin on the HUD (reached by a delayed call 0.75 s after the touch).</summary>
    public void PopCoin() => _hud?.PlopCoin();

    // The hero's two colliders both report a trigger they enter together; it counts once.
    private readonly Collider2D?[] _enteredThisStep = new Collider2D?[8];
    private int _enteredCount, _enteredStep = -1;

    private bool FirstEntry(Collider2D other)
    {
        int step = (int)MathF.Round(engine.clock.fixedTimeNow / GameClock.StepTime);
        if (step != _enteredStep) { _enteredStep = step; _enteredCount = 0; }
        for (int i = 0; i < _enteredCount; i++) if (_enteredThisStep[i] == other) return false;
        if (_enteredCount < _enteredThisStep.Length) _enteredThisStep[_enteredCount++] = other;
        return true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!FirstEntry(other)) return;
        switch (other.tag)
        {
            case "Crate":
                if (!inQsand && rigi != null) rigi.velocity = new Vector2(0, -5f);
                break;
            case Tags.Coin:
                Invoke(nameof(PopCoin), _popCoin, 0.75f);
                break;
            case Tags.QSand:
                InSand();
                break;
            case Tags.Bounce:
                var pad = other.GetComponentInParent<IBouncePad>();
                bouncepower = pad?.power ?? 0f;
                pad?.Bounced();
                bounceup = true;
                break;
        }
        AbilitiesTriggerEnter(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.QSand)) InSand();
    }

    // The body's own gravity scale and drag, given back when the hero is out of the sand again.
    private float _ownGravity = PlayerTuning.gravityScale, _ownDrag;
    // Quicksand touched since the last physics step.
    private bool _sandSeen;

    protected override void Start()
    {
        if (rigi != null) { _ownGravity = rigi.gravityScale; _ownDrag = rigi.drag; }
    }

    private void InSand()
    {
        _sandSeen = true;
        inQsand = true;
        if (rigi != null) { rigi.gravityScale = graScale; rigi.drag = PlayerTuning.qsandDrag; }
    }

    /// <summary>Out of every quicksand for a whole physics step: the hero walks, jumps and falls as before.</summary>
    private void LeaveSand()
    {
        inQsand = false;
        if (rigi != null) { rigi.gravityScale = _ownGravity; rigi.drag = _ownDrag; }
    }

    protected override void OnTriggerExit2D(Collider2D other) => AbilitiesTriggerExit(other);
}

/// <summary>What the hero's control reads of a spring pad: its launch velocity, and the pad's "Bounce" animation.</summary>
public interface IBouncePad
{
    float power { get; }
    /// <summary>Fires the pad's animation trigger "Bounce".</summary>
    void Bounced();
}
