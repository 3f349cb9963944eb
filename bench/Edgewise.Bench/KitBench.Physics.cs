/*
 * Builds and times a physics load that does not run down. SetupPhysics lays tiles and trigger
 * gates along the curve given by TrackPose, drops bodies at points from DropPoint, and adds a
 * moving blade. While the scene steps, RainDriver lifts bodies that have come to rest or fallen
 * off, and TrackRunner carries the blade along the same curve. RunPhysics warms the scene up
 * before measuring, and the setup can also share a scene with other loads.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Bench;

/// <summary>
/// Physics: 500 boxes and balls raining onto a winding track of 300 static boxes, a knife-like kinematic trigger
/// running along it through 50 trigger gates. Bodies that settle or fall off go back up, so the rain never stops.
/// </summary>
internal static partial class KitBench
{
    public const int PhysicsBodies = 500;
    public const int PhysicsTrackBoxes = 300;
    public const int PhysicsGates = 50;
    private const float TileLength = 2f;

    /// <summary>Builds the track, the gates, the bodies and the runner in the bench's scene.</summary>
    public static void SetupPhysics(BenchScene bench)
    {
        // The objects come from the static SceneObject.Create, so the argument is only a reminder
        // that a scene must exist before this is called.
        _ = bench;
        var track = SceneObject.Create("Track");
        for (int i = 0; i < PhysicsTrackBoxes; i++)
        {
            var tile = SceneObject.Create("Tile" + i.ToString(CultureInfo.InvariantCulture), track.Transform);
            TrackPose(i * TileLength, out var at, out var turn);
            // Sinking the tile by half its 0.5 thickness puts its top face on the centre line,
            // which the heights of gates, drops and blade are measured from.
            tile.Transform.SetPositionAndRotation(at - new Vector3(0, 0.25f, 0), turn);
            var box = tile.AddComponent<BoxCollider>();
            // The extra 0.05 of length makes neighbouring tiles overlap a little, so the bends
            // open no gaps between them.
            box.size = new Vector3(4f, 0.5f, TileLength + 0.05f);
            box.bounciness = 0.2f;
        }

        var gates = SceneObject.Create("Gates");
        for (int i = 0; i < PhysicsGates; i++)
        {
            var gate = SceneObject.Create("Gate" + i.ToString(CultureInfo.InvariantCulture), gates.Transform);
            // The 600-unit track is split into 50 spans of 12, with a gate in the middle of each:
            // the first at 6, the last at 594.
            TrackPose((i + 0.5f) * PhysicsTrackBoxes * TileLength / PhysicsGates, out var at, out var turn);
            gate.Transform.SetPositionAndRotation(at + new Vector3(0, 1f, 0), turn);
            var box = gate.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 2f, 0.3f);
            box.isTrigger = true;
            gate.AddComponent<GateCounter>();
        }

        var rain = SceneObject.Create("Rain");
        var bodies = new Rigidbody[PhysicsBodies];
        for (int i = 0; i < PhysicsBodies; i++)
        {
            var obj = SceneObject.Create("Body" + i.ToString(CultureInfo.InvariantCulture), rain.Transform);
            obj.Transform.Position = DropPoint(i, 0);
            obj.Transform.EulerAngles = new Vector3(i * 37 % 360, i * 53 % 360, i * 71 % 360);
            if (i % 4 == 0) obj.AddComponent<SphereCollider>().radius = 0.3f;
            else obj.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.5f, 0.6f);
            var rb = obj.AddComponent<Rigidbody>();
            // The remainder is taken first, so masses run from 0.5 to 1.5 in steps of 0.25.
            rb.mass = 0.5f + i % 5 * 0.25f;
            bodies[i] = rb;
        }
        rain.AddComponent<RainDriver>().bodies = bodies;

        var runner = SceneObject.Create("Runner");
        var rbRunner = runner.AddComponent<Rigidbody>();
        rbRunner.isKinematic = true;
        var blade = runner.AddComponent<BoxCollider>();
        blade.size = new Vector3(0.2f, 1f, 1f);
        blade.isTrigger = true;
        // Added after the Rigidbody, because TrackRunner looks the body up in Awake.
        runner.AddComponent<TrackRunner>();
    }

    public static int RunPhysics(string[] args)
    {
        _ = args;
        using var bench = new BenchScene();
        SetupPhysics(bench);
        var (ns, bytes) = bench.Measure(warmup: 500, frames: 5_000);
        Console.WriteLine($"physics.ns_per_frame: {ns.ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"physics.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>The track's centre line: gently winding left and right, dipping a little.</summary>
    private static void TrackPose(float distance, out Vector3 at, out Quaternion turn)
    {
        float x = 6f * MathF.Sin(distance * 0.02f);
        // This is the derivative of x by distance, so its arctangent is the yaw that follows the
        // curve; at distance 0 it is 0.12, about 6.8 degrees. The fixed pitch of 0.002 matches the
        // constant dip.
        float slope = 6f * 0.02f * MathF.Cos(distance * 0.02f);
        at = new Vector3(x, -0.002f * distance, distance);
        turn = Quaternion.CreateFromYawPitchRoll(MathF.Atan(slope), 0.002f, 0f);
    }

    private static Vector3 DropPoint(int index, int round)
    {
        // The modulus of 596 plus 2 keeps drops at least 2 units from either end of the track.
        // Body 100 in round 0 gives 700 % 596 + 2 = 106.
        float d = (index * 7 + round * 131) % (PhysicsTrackBoxes * TileLength - 4f) + 2f;
        TrackPose(d, out var at, out _);
        // Bodies start up to 1.2 to either side, inside the 4-wide tiles, and 2 to 10 above the
        // line.
        return at + new Vector3((index % 5 - 2) * 0.6f, 2f + (index + round) % 9, 0);
    }

    /// <summary>Sends settled and fallen bodies back up above the track.</summary>
    private sealed class RainDriver : Component
    {
        public Rigidbody[] bodies = Array.Empty<Rigidbody>();
        private int _round;

        protected override void Update()
        {
            // The round grows every frame, so a body sent up again later gets a different drop
            // point.
            _round++;
            for (int i = 0; i < bodies.Length; i++)
            {
                var rb = bodies[i];
                // Only a body that is both awake and above -10 is left alone.
                if (!rb.IsSleeping && rb.Position.Y > -10f) continue;
                rb.Transform.Position = DropPoint(i, _round);
                // Clears the speed of the last fall, which would otherwise carry on from the new
                // height.
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = new Vector3(1f, 0f, 0.5f);
                rb.WakeUp();
            }
        }
    }

    /// <summary>A kinematic blade running the track's length again and again, through every gate.</summary>
    private sealed class TrackRunner : Component
    {
        private Rigidbody? _body;
        private float _distance;

        protected override void Awake() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            _distance += 12f * Edgewise.Engine.Timing.Time.DeltaTime;
            // At 12 units per second a full run takes 50 seconds, then the blade starts over at
            // the beginning.
            if (_distance > PhysicsTrackBoxes * TileLength) _distance = 0f;
            TrackPose(_distance, out var at, out var turn);
            // The blade is 1 high, so it spans 0.1 to 1.1 above the line: clear of the tiles and
            // inside the gates, which reach from 0 to 2.
            _body!.MovePosition(at + new Vector3(0, 0.6f, 0));
            _body.MoveRotation(turn);
        }
    }

    private sealed class GateCounter : Component
    {
        public int entries;

        protected override void OnTriggerEnter(Collider other) => entries++;
    }
}
