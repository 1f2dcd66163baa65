/*
 * Drives the Contagem component through fixed steps and checks when its button appears and what
 * its label reads. Load builds a scene with a hidden button, a label and the countdown, then adds
 * a StepWatch that counts steps and records what it sees. RunSteps advances the world by that
 * count, so Load has to come first. The tests then compare the watch's record with the final label
 * and counter.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

public sealed class ContagemTests : IDisposable
{
    private readonly TestWorld _t = new();
    private Contagem _countdown = null!;
    private SceneObject _button = null!;
    private UiText _label = null!;
    private StepWatch _watch = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>Runs after the countdown in every fixed step and notes the first step that found the button shown.</summary>
    private sealed class StepWatch : ScriptComponent
    {
        public SceneObject? Button;
        public UiText? Label;
        public int Steps;
        public int ShownAtStep;
        public readonly List<string> LabelsWhileCounting = new();

        protected override void FixedUpdate()
        {
            // Counted before the check, so the first step is 1 and a ShownAtStep of 0 means the
            // button has not been seen yet.
            Steps++;
            if (ShownAtStep == 0 && Button!.ActiveSelf) ShownAtStep = Steps;
            else if (ShownAtStep == 0) LabelsWhileCounting.Add(Label!.Text);
        }
    }

    private void Load(float start)
    {
        _t.Load("Cidade", w =>
        {
            _button = w.CreateObject("Continuar");
            _button.SetActive(false);
            _label = w.CreateObject("Texto").AddComponent<UiText>(l => l.Text = "aguarde");
            _countdown = w.CreateObject("Contagem").AddComponent<Contagem>(c =>
            {
                c.NumeroContador = start;
                c.Botao = _button;
                c.TextoContador = _label;
            });
            _watch = w.CreateObject("Relogio").AddComponent<StepWatch>(s => (s.Button, s.Label) = (_button, _label));
        });
    }

    private void RunSteps(int steps)
    {
        int target = _watch.Steps + steps;
        // One frame may hold no fixed step, so the limit is two frames per step plus two: 4 steps
        // get at most 10 frames.
        _t.FramesUntil(() => _watch.Steps >= target, 2 * steps + 2, $"{steps} fixed steps");
    }

    /// <summary>
    /// The rows fit a drop of 10 per step: 11 reaches 1 in the first step, while 12 goes to 2 and
    /// then -8.
    /// </summary>
    [Theory]
    [InlineData(100f, 10)]
    [InlineData(5f, 1)]
    [InlineData(11f, 1)]
    [InlineData(12f, 2)]
    [InlineData(-40f, 1)]
    public void The_button_appears_at_the_step_that_brings_the_count_to_one_or_less_and_the_label_reads_one(float start, int step)
    {
        Load(start);

        // Two steps beyond the expected one show that the counter and label hold at one
        // afterwards.
        RunSteps(step + 2);

        Assert.Equal(step, _watch.ShownAtStep);
        Assert.All(_watch.LabelsWhileCounting, l => Assert.Equal("aguarde", l));
        Assert.Equal("1,0", _label.Text);
        Assert.Equal(1f, _countdown.NumeroContador);
    }

    [Fact]
    public void Once_over_every_step_shows_the_button_and_writes_the_label_again()
    {
        // 30 goes to 20, 10 and 0, so the count is over at step 3 and the fourth step already runs
        // in the finished state.
        Load(30f);
        RunSteps(4);

        _button.SetActive(false);
        _label.Text = "";
        RunSteps(1);

        Assert.True(_button.ActiveSelf);
        Assert.Equal("1,0", _label.Text);
        Assert.Equal(1f, _countdown.NumeroContador);
    }
}
