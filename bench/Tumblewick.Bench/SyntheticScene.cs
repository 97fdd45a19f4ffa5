using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Bench;

/// <summary>
/// A busy stage without art: 2,000 active objects, of which 300 moving bodies (240 walkers on the
/// ground, 60 kinematic platforms), 600 trigger pickups along their paths, 200 objects running a
/// sequence each, and the rest scenery with per-frame work. Walkers turn at the ends of their
/// beat, so trigger pairs begin and end all the time.
/// </summary>
public static class SyntheticScene
{
    public const int Objects = 2000, Walkers = 240, Platforms = 60, Pickups = 600, Sequencers = 200;
    public const float Width = 600f;

    public static void Build(Engine engine)
    {
        engine.Build(() =>
        {
            int made = 0;
            // Ground: 20 long slabs on layer 12.
            for (int i = 0; i < 20; i++, made++)
            {
                var g = new GameObject("ground" + i) { layer = 12 };
                g.transform.position = new Vector3(i * 30f + 15f, -0.5f, 0);
                g.AddComponent<BoxCollider2D>().size = new Vector2(30f, 1f);
            }
            for (int i = 0; i < Walkers; i++, made++)
            {
                var w = new GameObject("walker" + i) { tag = "Player" };
                w.transform.position = new Vector3(i * (Width / Walkers) + 1f, 0.55f, 0);
                var rb = w.AddComponent<Rigidbody2D>();
                rb.freezeRotation = true;
                w.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
                var feet = new GameObject("feet" + i);
                feet.transform.SetParent(w.transform, false);
                feet.transform.localPosition = new Vector3(0, -0.5f, 0);
                var fc = feet.AddComponent<CircleCollider2D>();
                fc.radius = 0.2f;
                fc.isTrigger = true;
                made++;
                w.AddComponent<Walker>().speed = 2f + (i % 5) * 0.5f;
            }
            for (int i = 0; i < Platforms; i++, made++)
            {
                var p = new GameObject("platform" + i);
                p.transform.position = new Vector3(i * (Width / Platforms) + 3f, 4f + (i % 3), 0);
                var rb = p.AddComponent<Rigidbody2D>();
                rb.bodyType = RigidbodyType2D.Kinematic;
                p.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f);
                p.AddComponent<Shuttle>();
            }
            for (int i = 0; i < Pickups; i++, made++)
            {
                var c = new GameObject("coin" + i);
                c.transform.position = new Vector3(i * (Width / Pickups) + 0.5f, 0.6f + (i % 4 == 0 ? 4f : 0f), 0);
                var cc = c.AddComponent<CircleCollider2D>();
                cc.radius = 0.3f;
                cc.isTrigger = true;
                c.AddComponent<Pickup>();
            }
            for (int i = 0; i < Sequencers; i++, made++)
            {
                var s = new GameObject("blinker" + i);
                s.AddComponent<Blinker>().phase = i;
            }
            while (made < Objects)
            {
                var d = new GameObject("scenery" + made++);
                d.transform.position = new Vector3(made % 600, 8 + made % 7, 1);
                d.AddComponent<Sway>().phase = made;
            }
            return 0;
        });
    }

    /// <summary>Walks its beat by setting the velocity, turning at the ends; mirrors itself.</summary>
    private sealed class Walker : Component
    {
        public float speed;
        private float _home, _dir = 1;
        private Rigidbody2D _rb = null!;
        protected override void Start() { _rb = GetComponent<Rigidbody2D>()!; _home = transform.position.X; }
        protected override void FixedUpdate()
        {
            float x = transform.position.X;
            if (x > _home + 3f) _dir = -1; else if (x < _home - 3f) _dir = 1;
            _rb.velocity = new Vector2(speed * _dir, _rb.velocity.Y);
        }
        protected override void Update()
        {
            var s = transform.localScale;
            if (s.X != _dir) transform.localScale = new Vector3(_dir, s.Y, s.Z);
        }
        protected override void OnTriggerEnter2D(Collider2D other) { }
    }

    /// <summary>A kinematic platform going back and forth by its velocity.</summary>
    private sealed class Shuttle : Component
    {
        private Rigidbody2D _rb = null!;
        private float _t;
        protected override void Start() { _rb = GetComponent<Rigidbody2D>()!; _rb.velocity = new Vector2(1.5f, 0); }
        protected override void FixedUpdate()
        {
            _t += Time.fixedDeltaTime;
            if (_t > 2f) { _t = 0; _rb.velocity = -_rb.velocity; }
        }
    }

    /// <summary>A pickup that counts who passes (it stays, so pairs keep coming).</summary>
    private sealed class Pickup : Component
    {
        public int touches;
        protected override void OnTriggerEnter2D(Collider2D other) { if (other.CompareTag("Player") || other.attachedRigidbody != null) touches++; }
        protected override void OnTriggerExit2D(Collider2D other) { }
    }

    /// <summary>Runs a sequence forever: waits a frame, then a little game time.</summary>
    private sealed class Blinker : Component
    {
        public int phase;
        public int ticks;
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            while (true)
            {
                ticks++;
                yield return null;
                yield return Wait.Seconds(0.05f + (phase % 10) * 0.01f);
            }
        }
    }

    /// <summary>Per-frame work on scenery: a gentle sway of the transform.</summary>
    private sealed class Sway : Component
    {
        public int phase;
        protected override void Update()
        {
            float t = Time.time + phase;
            transform.localRotation = MathF.Sin(t) * 5f;
        }
    }
}
