/*
 * Times ray casts against one tilted, unevenly scaled mesh collider and measures what they
 * allocate. Run fixes 1,000 rays up front from a seeded generator, then times them as aimed, times
 * one missing ray, counts allocated bytes, and finally times casts with a turn before each. The
 * local functions share the ray arrays and one hit counter, and the turning pass comes last
 * because it overwrites the rotation the earlier rows use.
 */
using PumpWash.Platform.Scenes;
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Physics;

namespace PumpWash.Bench;

/// <summary>Ray casts against a 5,000-triangle mesh collider that is turned and moved, as a dirty object is.</summary>
public static class PhysicsBench
{
    private const int RaysPerSample = 1000;

    public static void Run(BenchReport report)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("cleanable");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
        obj.Transform.LocalScale = new Vector3(1.5f, 1f, 1.2f);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = Primitives.Sphere(1f, 50, 51);
        var physics = scene.Physics;

        // Rays from around the object toward points near its centre: most hit, some graze past.
        var random = new Random(11);
        var origins = new Vector3[RaysPerSample];
        var directions = new Vector3[RaysPerSample];
        for (var i = 0; i < RaysPerSample; i++)
        {
            // Origins lie 6 units from the centre and targets under about 1.6, so a target is at
            // most about 7.6 away and the cast length of 20 reaches past it.
            origins[i] = obj.Transform.Position + RandomUnit(random) * 6f;
            var target = obj.Transform.Position + RandomUnit(random) * (float)random.NextDouble() * 1.6f;
            directions[i] = Vector3.Normalize(target - origins[i]);
        }
        var mask = LayerMask.Everything;
        var hits = 0;
        void CastAll()
        {
            for (var i = 0; i < RaysPerSample; i++)
                if (physics.Raycast(origins[i], directions[i], 20f, mask, out _)) hits++;
        }

        var iterations = report.Quick ? 50 : 400;
        var median = BenchReport.Median(CastAll, iterations);
        // The median is milliseconds for a whole pass: times 1000 gives microseconds, divided by
        // the rays gives one ray. A pass of 0.8 ms is 0.8 µs per ray.
        report.Row("physics: ray cast, 5,000-triangle mesh collider", median * 1000.0 / RaysPerSample, "µs per ray (median)");

        // A ray that passes beside the object is turned away by the tree's root box.
        var missOrigin = new Vector3(10, 10, 10);
        var missDirection = Vector3.UnitX;
        void MissAll()
        {
            for (var i = 0; i < RaysPerSample; i++)
                if (physics.Raycast(missOrigin, missDirection, 20f, mask, out _)) hits++;
        }
        var missMedian = BenchReport.Median(MissAll, iterations);
        report.Row("physics: ray cast missing the mesh collider", missMedian * 1000.0 / RaysPerSample, "µs per ray (median)");

        // The timed passes have already run CastAll, so first-call costs stay out of this count,
        // which covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        CastAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Row("physics: allocation per ray cast", allocated / (double)RaysPerSample, "bytes");

        // Moving the object between casts must not rebuild anything.
        void MoveAndCast()
        {
            for (var i = 0; i < RaysPerSample; i++)
            {
                // Steps of 0.36 degrees make one full turn in 1,000 rays; ray 250 meets the object
                // at 90 degrees. The row therefore includes the cost of setting the rotation.
                obj.Transform.LocalEulerAngles = new Vector3(10, i * 0.36f, 0);
                if (physics.Raycast(origins[i], directions[i], 20f, mask, out _)) hits++;
            }
        }
        var movedMedian = BenchReport.Median(MoveAndCast, report.Quick ? 20 : 100);
        report.Row("physics: turn the mesh collider, then ray cast", movedMedian * 1000.0 / RaysPerSample, "µs per ray (median)");
        report.Note($"{hits} hits in all (keeps the casts from being optimised away), {collider.Mesh!.IndexCount / 3} triangles");
    }

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            // Keeping only points inside the unit ball stops the cube's corners from drawing more
            // directions, and the lower bound avoids dividing by a length near zero.
            if (l > 0.01f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
