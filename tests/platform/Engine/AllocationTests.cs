/*
 * Guards the rule that a settled scene allocates no managed memory on the frame thread. It loads a
 * scene with a button, 200 counters, looping audio and an endless routine, lets it warm up, then
 * measures 100 frames that also save a preference and look up the hovered button.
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
        // One-time allocations, such as first calls and growing buffers, must happen before the
        // counter is read or they would be charged to the steady state.
        t.Frames(120);
        t.World.UiHandlerAt(new Vector2(50, 20));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.World.Services.Prefs.SetFloat("Dinheiro", 1f);
            t.World.RunFrame(TestWorld.FrameTime);
            t.World.UiHandlerAt(new Vector2(50, 20)); // the desktop asks for the hovered button every frame
        }
        // The counter covers the current thread only, so allocations made on other threads do not
        // show up here.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }
}
