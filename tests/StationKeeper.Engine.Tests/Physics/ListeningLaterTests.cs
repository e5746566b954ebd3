using System.Numerics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Physics;

/// <summary>
/// Colliders nobody listens to, touching and parting in a crowd, start to be heard at some moment: from then on they
/// must hear exactly what they would have heard had their touches been followed all along. A twin crowd says what that
/// is: each of its objects has, from the start, one more listener that hears only enters and does nothing with them.
/// </summary>
public sealed class ListeningLaterTests
{
    public enum Moment
    {
        BetweenSteps,
        OnEnter,
        OnExit,
        OnStay,
    }

    public enum Change
    {
        /// <summary>A listener is added to each object of the crowd.</summary>
        OwnObject,
        /// <summary>A listener is added to the object of the body two of them belong to.</summary>
        BodyObject,
        /// <summary>Two of them are taken into a body whose object listens.</summary>
        IntoBody,
        /// <summary>Some of them leave physics first, then the others listen (they hear those touches end).</summary>
        PartnersLeft,
        /// <summary>They listened once and stopped before, while touching; now they listen again.</summary>
        ListenedBefore,
    }

    private const int STEPS = 70;

    [Theory]
    [InlineData(Moment.BetweenSteps, Change.OwnObject)]
    [InlineData(Moment.OnEnter, Change.OwnObject)]
    [InlineData(Moment.OnExit, Change.OwnObject)]
    [InlineData(Moment.OnStay, Change.OwnObject)]
    [InlineData(Moment.BetweenSteps, Change.BodyObject)]
    [InlineData(Moment.OnEnter, Change.BodyObject)]
    [InlineData(Moment.OnStay, Change.BodyObject)]
    [InlineData(Moment.BetweenSteps, Change.IntoBody)]
    [InlineData(Moment.OnExit, Change.IntoBody)]
    [InlineData(Moment.BetweenSteps, Change.PartnersLeft)]
    [InlineData(Moment.OnEnter, Change.PartnersLeft)]
    [InlineData(Moment.OnExit, Change.PartnersLeft)]
    [InlineData(Moment.OnStay, Change.PartnersLeft)]
    [InlineData(Moment.OnExit, Change.ListenedBefore)]
    [InlineData(Moment.OnStay, Change.ListenedBefore)]
    public void Colliders_heard_from_some_moment_on_hear_what_they_would_have_heard_listening_all_along(Moment moment, Change change)
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            var listening = new Crowd(seed, moment, change, followedAllAlong: true);
            var later = new Crowd(seed, moment, change, followedAllAlong: false);
            listening.Play();
            later.Play();

            Assert.True(listening.Switched && later.Switched, $"seed {seed}: the moment never came");
            Assert.Contains(listening.Heard, e => e.EndsWith(":Stay"));
            Assert.Contains(listening.Heard, e => e.EndsWith(":Enter") || e.EndsWith(":Exit"));
            Assert.Equal(listening.Heard, later.Heard);
        }
    }

    public enum Turn
    {
        /// <summary>The last stay told, to the second side of a touch, after the first side's stay changed an object's components.</summary>
        SecondSideOfAStay,
        /// <summary>An exit callback switches the collider off and on again, then it listens.</summary>
        SwitchedOffAndOnInAnExit,
        /// <summary>A stay callback, after listeners changed in this step's stays, switches the collider off and on, then it listens.</summary>
        SwitchedOffAndOnInAStay,
    }

    [Theory]
    [InlineData(Turn.SecondSideOfAStay)]
    [InlineData(Turn.SwitchedOffAndOnInAnExit)]
    [InlineData(Turn.SwitchedOffAndOnInAStay)]
    public void A_collider_heard_from_a_callback_on_hears_what_it_would_have_heard_listening_all_along(Turn turn)
    {
        var listening = new Pairs(turn, followedAllAlong: true);
        var later = new Pairs(turn, followedAllAlong: false);
        listening.Play();
        later.Play();

        Assert.Contains(listening.Heard, e => e.StartsWith("Box>"));
        Assert.Equal(listening.Heard, later.Heard);
    }

    /// <summary>
    /// Two gates with a runner in each, and a box resting on a ball nobody hears; the gates' and runners' callbacks
    /// switch the box off and on, or give it a listener, at a chosen turn.
    /// </summary>
    private sealed class Pairs
    {
        private const int MOMENT = 4;

        private readonly PhysicsScene _s = new();
        private readonly Turn _turn;
        private readonly Collider _runner;
        private readonly Collider _box;
        private int _step;

        public Pairs(Turn turn, bool followedAllAlong)
        {
            _turn = turn;
            var gate = _s.Box("Gate", Vector3.Zero, new Vector3(2f), trigger: true, record: false);
            gate.GameObject.AddComponent<Caller>().Told = kind => Told(gate, kind);
            _runner = _s.Sphere("Runner", new Vector3(0.2f, 0f, 0f), 0.3f, trigger: false, record: false);
            _runner.GameObject.AddComponent<Caller>().Told = kind => Told(_runner, kind);
            var gate2 = _s.Box("Gate2", new Vector3(10f, 0f, 0f), new Vector3(2f), trigger: true, record: false);
            gate2.GameObject.AddComponent<Caller>().Told = kind => Told(gate2, kind);
            // Where the runner's stay is the last one told, the second gate stands empty.
            _s.Sphere("Runner2", new Vector3(turn == Turn.SecondSideOfAStay ? 20f : 10.2f, 0f, 0f), 0.3f, trigger: false, record: false);
            _box = _s.Box("Box", new Vector3(-10f, 0f, 0f), new Vector3(1f), trigger: true, record: false);
            var ball = _s.Sphere("Ball", new Vector3(-10.3f, 0f, 0f), 0.5f, trigger: false, record: false);
            if (!followedAllAlong) return;
            foreach (var c in new[] { gate, _runner, gate2, _box, ball }) c.GameObject.AddComponent<EntersOnly>();
        }

        /// <summary>What the box heard.</summary>
        public List<string> Heard => _s.Log;

        public void Play()
        {
            for (_step = 0; _step < MOMENT + 3; _step++)
            {
                if (_step == MOMENT)
                {
                    // The box slides along the ball; the runner leaves the gate when an exit is the turn.
                    _box.Transform.Position += new Vector3(0.05f, 0f, 0f);
                    if (_turn == Turn.SwitchedOffAndOnInAnExit) _runner.Transform.Position = new Vector3(5f, 0f, 0f);
                }
                _s.Steps(1);
            }
        }

        private void Told(Collider self, string kind)
        {
            if (_step != MOMENT) return;
            switch (_turn)
            {
                case Turn.SecondSideOfAStay when kind == "Stay":
                    // The gate, first of its touch, adds a component that hears nothing; then the runner gives the box a listener.
                    if (self.Name == "Gate") self.GameObject.AddComponent<Marker>();
                    else if (self.Name == "Runner") Listen();
                    break;
                case Turn.SwitchedOffAndOnInAnExit when kind == "Exit" && self.Name == "Gate":
                    SwitchOffAndOn();
                    Listen();
                    break;
                case Turn.SwitchedOffAndOnInAStay when kind == "Stay":
                    if (self.Name == "Gate") self.GameObject.AddComponent<Marker>();
                    else if (self.Name == "Gate2")
                    {
                        SwitchOffAndOn();
                        Listen();
                    }
                    break;
            }
        }

        private void SwitchOffAndOn()
        {
            _box.Enabled = false;
            _box.Enabled = true;
        }

        private void Listen()
        {
            if (_box.GameObject.GetComponent<TriggerRecorder>() is null) _box.GameObject.AddComponent<TriggerRecorder>().Log = _s.Log;
        }

        private sealed class Caller : Component, ITriggerListener
        {
            public Action<string>? Told;

            public void OnTriggerEnter(Collider other) => Told!("Enter");
            public void OnTriggerStay(Collider other) => Told!("Stay");
            public void OnTriggerExit(Collider other) => Told!("Exit");
        }

        private sealed class Marker : Component;

        private sealed class EntersOnly : Component, ITriggerEnter
        {
            public void OnTriggerEnter(Collider other) { }
        }
    }

    [Fact]
    public void Touches_nobody_hears_are_counted_among_the_touching_pairs()
    {
        var s = new PhysicsScene();
        s.Sphere("A", Vector3.Zero, 0.5f, trigger: true, record: false);
        s.Sphere("B", new Vector3(0.6f, 0f, 0f), 0.5f, trigger: true, record: false);
        var c = s.Sphere("C", new Vector3(5f, 0f, 0f), 0.5f, trigger: true);
        s.Steps(1);
        Assert.Equal(1, s.Physics.TouchingPairCount);

        c.Transform.Position = new Vector3(0.3f, 0f, 0f);
        s.Steps(1);
        Assert.Equal(3, s.Physics.TouchingPairCount);
    }

    /// <summary>
    /// A gate zone, a runner walking through it and back, and a crowd of colliders wandering round the gate (some of
    /// them in a cart, a body, some switched on late), registered before and after the gate so that their touches are
    /// told before and after the gate's. The game reads every collider's bounds after moving it.
    /// </summary>
    private sealed class Crowd
    {
        private readonly PhysicsScene _s = new();
        private readonly Moment _moment;
        private readonly Change _change;
        private readonly bool _followedAllAlong;
        private readonly Random _rng;
        private readonly List<Collider> _crowd = new();
        private readonly List<Collider> _cartRiders = new();
        private readonly GameObject _cart;
        private readonly GameObject _van;
        private readonly Collider _runner;
        private int _step;

        public Crowd(int seed, Moment moment, Change change, bool followedAllAlong)
        {
            _rng = new Random(seed);
            _moment = moment;
            _change = change;
            _followedAllAlong = followedAllAlong;
            // A field larger than the grid files by cells, under the whole crowd.
            Follow(_s.Box("Field", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1.2f, 40f), trigger: true, record: false).GameObject);
            for (var i = 0; i < 6; i++) AddWanderer(i);
            var gate = _s.Box("Gate", Vector3.Zero, new Vector3(1.2f, 2f, 1.2f), trigger: true, record: false);
            gate.GameObject.AddComponent<Switch>().Crowd = this;
            for (var i = 6; i < 12; i++) AddWanderer(i);

            _cart = _s.Object("Cart", new Vector3(-1f, 0f, 0f), record: false);
            _cart.AddComponent<KinematicBody>();
            Follow(_cart);
            for (var i = 0; i < 2; i++)
            {
                var rider = _s.Object($"Rider{i}", new Vector3(-1f + 0.5f * i, 0f, 0.3f), record: false);
                rider.Transform.SetParent(_cart.Transform, true);
                var c = rider.AddComponent<SphereCollider>();
                c.Radius = 0.45f;
                c.IsTrigger = true;
                Follow(rider);
                _cartRiders.Add(c);
            }
            _van = _s.Object("Van", new Vector3(1.5f, 0f, 1.5f));
            _van.AddComponent<KinematicBody>();
            _runner = _s.Sphere("Runner", new Vector3(-4f, 0f, 0f), 0.3f, trigger: false);
        }

        public bool Switched { get; private set; }
        /// <summary>What was heard from the moment on.</summary>
        public List<string> Heard => _s.Log;

        private void AddWanderer(int i)
        {
            var at = new Vector3(_rng.NextSingle() * 3f - 1.5f, 0f, _rng.NextSingle() * 3f - 1.5f);
            Collider c = (i % 3) switch
            {
                0 => _s.Capsule($"Cap{i}", at, 0.3f, 1.7f, trigger: true, record: false),
                1 => _s.Sphere($"Ball{i}", at, 0.4f + 0.1f * (i % 2), trigger: i % 2 == 0, record: false),
                _ => _s.Box($"Crate{i}", at, new Vector3(0.6f), trigger: true, yaw: 15f * i, record: false),
            };
            Follow(c.GameObject);
            if (_change == Change.ListenedBefore) c.GameObject.AddComponent<TriggerRecorder>();
            // Two of them are switched on only after a few steps.
            if (i is 4 or 9) c.GameObject.SetActive(false);
            _crowd.Add(c);
        }

        private void Follow(GameObject go)
        {
            if (_followedAllAlong) go.AddComponent<EntersOnly>();
        }

        public void Play()
        {
            for (_step = 0; _step < STEPS; _step++)
            {
                // The runner goes through the gate and back; the crowd wanders; the cart drives about.
                var x = _step < 35 ? -4f + 0.25f * _step : 4.75f - 0.25f * (_step - 35);
                _runner.Transform.Position = new Vector3(x, 0f, 0.1f);
                for (var i = 0; i < _crowd.Count; i++)
                {
                    if (_rng.NextSingle() < 0.4f) continue;
                    var t = _crowd[i].Transform;
                    var p = t.Position + new Vector3(_rng.NextSingle() - 0.5f, 0f, _rng.NextSingle() - 0.5f) * 0.5f;
                    t.Position = Vector3.Clamp(p, new Vector3(-1.8f, 0f, -1.8f), new Vector3(1.8f, 0f, 1.8f));
                    if (_rng.NextSingle() < 0.3f) t.Rotation = MathUtil.FromEuler(0f, _rng.NextSingle() * 360f, 0f);
                    _ = _crowd[i].Bounds;
                }
                _cart.Transform.Position = new Vector3(MathF.Sin(_step * 0.3f) * 1.5f, 0f, MathF.Cos(_step * 0.2f));
                for (var i = 0; i < _cartRiders.Count; i++) _ = _cartRiders[i].Bounds;
                if (_step == 5) foreach (var c in _crowd) if (!c.GameObject.ActiveSelf) c.GameObject.SetActive(true);
                // Shortly before the moment (the runner leaves the gate at step 20 and is back in it from step 50), so that
                // touches kept from when they listened are still there, some ending, when it comes.
                if (_change == Change.ListenedBefore && _step == (_moment == Moment.OnStay ? 49 : 18))
                    foreach (var c in _crowd) c.GameObject.DestroyComponent(c.GameObject.GetComponent<TriggerRecorder>()!);
                if (_moment == Moment.BetweenSteps && _step == 24) SwitchNow();
                _s.Steps(1);
            }
        }

        /// <summary>The gate heard the runner: at the chosen moment, the crowd starts to be heard.</summary>
        private void Told(Moment kind)
        {
            if (Switched || kind != _moment) return;
            if (kind == Moment.OnStay && _step < 20) return;
            SwitchNow();
        }

        private void SwitchNow()
        {
            Switched = true;
            // The runner's own log is kept from here on too, as are the van's.
            _s.Log.Clear();
            if (_change == Change.PartnersLeft)
            {
                for (var i = 0; i < _crowd.Count; i += 3) _crowd[i].Enabled = false;
                _crowd[1].GameObject.SetActive(false);
                // One comes back at once: a new collider to physics, whose old touches still end.
                _crowd[3].Enabled = true;
            }
            if (_change == Change.IntoBody)
            {
                _crowd[2].Transform.SetParent(_van.Transform, true);
                _crowd[7].Transform.SetParent(_van.Transform, true);
            }
            if (_change == Change.BodyObject) _cart.AddComponent<TriggerRecorder>().Log = _s.Log;
            else if (_change != Change.IntoBody)
                foreach (var c in _crowd)
                    if (!c.IsDestroyed) c.GameObject.AddComponent<TriggerRecorder>().Log = _s.Log;
        }

        private sealed class EntersOnly : Component, ITriggerEnter
        {
            public void OnTriggerEnter(Collider other) { }
        }

        private sealed class Switch : Component, ITriggerEnter, ITriggerStay, ITriggerExit
        {
            public Crowd? Crowd;

            public void OnTriggerEnter(Collider other)
            {
                if (other.Name == "Runner") Crowd!.Told(Moment.OnEnter);
            }

            public void OnTriggerStay(Collider other)
            {
                if (other.Name == "Runner") Crowd!.Told(Moment.OnStay);
            }

            public void OnTriggerExit(Collider other)
            {
                if (other.Name == "Runner") Crowd!.Told(Moment.OnExit);
            }
        }
    }
}
