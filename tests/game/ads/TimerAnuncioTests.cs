/*
 * Checks the countdown that drives a slider and hides an offer panel when it runs out. Offer.Build
 * loads a small scene with canvas, panel, slider and timer, and tests then advance it with frames
 * of a chosen length. The end is recognised by the panel turning inactive, and depends on the
 * slider's value being exactly zero. Most steps are a quarter second, which binary floats hold
 * exactly, so values can be compared without a tolerance.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Ads;

public class TimerAnuncioTests
{
    private sealed class Offer(TestWorld t, TimerAnuncio timer, UiSlider slider, SceneObject panel)
    {
        public TimerAnuncio Timer { get; } = timer;
        public UiSlider Slider { get; } = slider;
        public SceneObject Panel { get; } = panel;

        public bool Ended => !Panel.ActiveSelf;

        public void Frame(float seconds) => t.World.RunFrame(seconds);

        /// <summary>
        /// The slider starts at 50 of 100, values the timer is not given, so a test can tell what
        /// the timer has changed and when. The offer is assigned inside the load callback, which
        /// must have run before the return.
        /// </summary>
        public static Offer Build(TestWorld t, float tempo = 15f, float maxValue = 15f, float sliderMin = 0f)
        {
            Offer? offer = null;
            t.Load("Oferta", w =>
            {
                SceneObject canvas = w.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                SceneObject panel = w.CreateObject("Painel", canvas);
                SceneObject sliderObject = w.CreateObject("Tempo", panel);
                sliderObject.AddComponent<UiRect>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(300, 20));
                UiSlider slider = sliderObject.AddComponent<UiSlider>(s =>
                {
                    s.MaxValue = 100f;
                    s.MinValue = sliderMin;
                    s.Value = 50f;
                });
                TimerAnuncio timer = w.CreateObject("Timer").AddComponent<TimerAnuncio>(a =>
                {
                    a.SliderValue = slider;
                    a.Tempo = tempo;
                    a.MaxValueSlider = maxValue;
                    a.ObjetoDesativar = panel;
                });
                offer = new Offer(t, timer, slider, panel);
            });
            return offer!;
        }
    }

    [Fact]
    public void TheCountdownEndsInTheFrameWhereTheSliderHoldsZeroAndRewindsToFifteen()
    {
        using var t = new TestWorld(withStore: false);
        Offer offer = Offer.Build(t, tempo: 1f);

        var beforeTheEnd = new List<float>();
        // The cap of 120 frames keeps a countdown that never ends from looping forever; the count
        // check below then fails instead.
        while (!offer.Ended && beforeTheEnd.Count < 120)
        {
            offer.Frame(TestWorld.FrameTime);
            if (!offer.Ended) beforeTheEnd.Add(offer.Slider.Value);
        }

        Assert.InRange(beforeTheEnd.Count, 55, 65);
        Assert.All(beforeTheEnd, v => Assert.True(v > 0f));
        Assert.Equal(0f, offer.Slider.Value);
        Assert.False(offer.Timer.Enabled);
        Assert.Equal(15f, offer.Timer.Tempo);
    }

    /// <summary>
    /// With steps of 0.25 and a minimum of 0, 1.1 runs 0.85, 0.6, 0.35, 0.1 and then -0.15, which
    /// the slider holds as 0, so it ends in frame 5. With a minimum of -1 nothing stops at 0: 1
    /// lands on it exactly in frame 4, while 1.1 steps from 0.1 to -0.15 and never ends. A minimum
    /// of 0.5 keeps the slider above 0 for good.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.1f, 5)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(-1f, 1f, 4)]
    [InlineData(-1f, 1.1f, -1)]
    [InlineData(0.5f, 1f, -1)]
    public void WhetherAndWhenItEndsDependsOnTheSlidersMinimum(float sliderMin, float tempo, int endFrame)
    {
        using var t = new TestWorld(withStore: false);
        Offer offer = Offer.Build(t, tempo: tempo, sliderMin: sliderMin);

        int ended = -1;
        for (int frame = 1; frame <= 12 && ended < 0; frame++)
        {
            offer.Frame(0.25f);
            if (offer.Ended) ended = frame;
        }

        Assert.Equal(endFrame, ended);
    }

    [Fact]
    public void StartSetsOnlyTheMaximumAndARestartedCountdownBeginsAtFifteenWhateverTheMaximum()
    {
        using var t = new TestWorld(withStore: false);
        Offer offer = Offer.Build(t, tempo: 0.5f, maxValue: 30f);
        float valueBeforeTheFirstFrame = offer.Slider.Value;

        offer.Frame(0.25f);
        float maximum = offer.Slider.MaxValue;
        offer.Frame(0.25f);
        // The half second has run out after two frames, so the timer is stopped and rewound to 15.
        // Click restarts it, and one step gives 14.75 even though the maximum is 30; the panel
        // stays hidden.
        offer.Timer.Click();
        offer.Frame(0.25f);

        Assert.Equal((50f, 30f), (valueBeforeTheFirstFrame, maximum));
        Assert.Equal(14.75f, offer.Slider.Value);
        Assert.False(offer.Panel.ActiveSelf);
    }

    [Fact]
    public void ClickWhileTheCountdownRunsChangesNothing()
    {
        using var t = new TestWorld(withStore: false);
        Offer offer = Offer.Build(t, tempo: 10f);

        offer.Frame(0.25f);
        offer.Timer.Click();
        offer.Frame(0.25f);

        // Two steps from 10 give 9.5, so the click neither rewound nor paused the running
        // countdown.
        Assert.Equal(9.5f, offer.Timer.Tempo);
        Assert.Equal(9.5f, offer.Slider.Value);
    }
}
