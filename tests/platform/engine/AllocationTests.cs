/*
 * Holds frames to zero managed allocations once a scene has settled, in two situations. One is a
 * mixed scene of UI, counters, audio and a routine; the other is a garage where a script hides all
 * vehicles and shows one again in every frame. Both warm up first, then compare the thread's
 * allocation counter before and after 100 frames. The nested Showroom does the switching, and
 * Toggled counts enable callbacks to prove that it really reached the parts.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class AllocationTests
{
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject button = w.CreateObject("Button", canvas);
            button.AddComponent<UiRect>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
            button.AddComponent<UiButton>();
            for (int i = 0; i < 200; i++) w.CreateObject("C" + i).AddComponent<Counter>();
            w.CreateObject("Music").AddComponent<AudioSource>(a =>
            {
                a.Clip = AudioClip.Silent("loop", 1f);
                a.Loop = true;
                a.PlayOnAwake = true;
            });
            w.CreateObject("Waiter").AddComponent<RoutineHost>();
        });
        t.World.Find("Waiter")!.GetComponent<RoutineHost>()!.StartRoutine(EveryFrame());
        t.World.Services.Prefs.SetFloat("Dinheiro", 1f);
        t.Frames(120);
        // Performs the hover lookup once before measuring, so its first-call costs are not
        // counted. The point is the middle of the 100 by 40 button.
        t.World.UiHandlerAt(new Vector2(50, 20));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.World.Services.Prefs.SetFloat("Dinheiro", 1f);
            t.World.RunFrame(TestWorld.FrameTime);
            t.World.UiHandlerAt(new Vector2(50, 20)); // the desktop asks for the hovered button every frame
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // The iterator object is created once, before counting begins, and yielding null adds no
        // allocation on each resume.
        static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Hiding_every_vehicle_and_showing_one_each_frame_allocates_nothing()
    {
        using var t = new TestWorld();
        t.Load("Garagem", w =>
        {
            var vehicles = new SceneObject[4];
            for (int v = 0; v < vehicles.Length; v++)
            {
                vehicles[v] = w.CreateObject("Veiculo" + v);
                for (int part = 0; part < 6; part++)
                {
                    SceneObject child = w.CreateObject("Peca" + part, vehicles[v]);
                    child.AddComponent<MeshRenderer>();
                    child.AddComponent<Toggled>();
                }
            }
            w.CreateObject("Vitrine").AddComponent<Showroom>(s => s.Vehicles = vehicles);
        });
        t.Frames(10);
        // Veiculo2 is the vehicle at index 2, the one Showroom turns back on, so its parts are the
        // ones that get enabled again.
        Toggled part = t.World.Find("Veiculo2")!.Transform.GetChild(0).SceneObject.GetComponent<Toggled>()!;
        // The count is taken after the warm-up, since those frames have already enabled the part
        // several times.
        int enablesBefore = part.Enables;

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.World.RunFrames(100, TestWorld.FrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // What the scripts see is unchanged: the shown vehicle's parts go off and on again every frame.
        Assert.Equal(enablesBefore + 100, part.Enables);
    }

    /// <summary>Hides every vehicle and shows the chosen one, every frame, as the garage's showroom does.</summary>
    private sealed class Showroom : ScriptComponent
    {
        /// <summary>
        /// Needs at least three entries before the first Update, which reads index 2; the empty
        /// default only avoids null.
        /// </summary>
        public SceneObject[] Vehicles = Array.Empty<SceneObject>();

        protected override void Update()
        {
            // Hiding comes first and includes the chosen vehicle, so it goes off and on within one
            // update and ends the frame visible.
            foreach (SceneObject vehicle in Vehicles) vehicle.SetActive(false);
            Vehicles[2].SetActive(true);
        }
    }

    private sealed class Toggled : ScriptComponent
    {
        public int Enables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable()
        {
        }
    }
}
