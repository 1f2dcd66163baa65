using CityDrive.Platform;

namespace CityDrive.Desktop.Input;

/// <summary>
/// Passes one gamepad into the world's input: the sticks as they are, the triggers brought to
/// 0..1, the buttons pressed and released as they change. When the pad goes away, or another one
/// takes its place, everything the old one held is let go first, so nothing stays stuck down.
/// </summary>
internal sealed class GamepadFeed
{
    public const int NoPad = -1;

    private int _pad = NoPad;
    private uint _buttons;
    private TriggerRange _leftTrigger;
    private TriggerRange _rightTrigger;

    /// <param name="pad">raylib's number of the pad being followed, or <see cref="NoPad"/>.</param>
    public void Feed(InputState input, int pad, in PadReading reading)
    {
        if (pad != _pad) LetGo(input);
        _pad = pad;
        if (pad == NoPad) return;
        input.SetPadAxes(reading.LeftStick, reading.RightStick, _leftTrigger.ToPull(reading.LeftTrigger), _rightTrigger.ToPull(reading.RightTrigger));
        FeedButtons(input, reading.Buttons);
    }

    private void FeedButtons(InputState input, uint held)
    {
        uint changed = held ^ _buttons;
        for (int i = 0; changed != 0; i++, changed >>= 1)
        {
            if ((changed & 1u) == 0) continue;
            if ((held & (1u << i)) != 0) input.PressPadButton((PadButton)i);
            else input.ReleasePadButton((PadButton)i);
        }
        _buttons = held;
    }

    private void LetGo(InputState input)
    {
        if (_pad != NoPad) input.DisconnectPad();
        _buttons = 0;
        _leftTrigger = default;
        _rightTrigger = default;
    }

    /// <summary>
    /// Some drivers report a trigger as -1 at rest and 1 pulled, others 0 and 1, and raylib passes
    /// either on. A reading well below zero can only come from the first kind, so the first such
    /// reading settles the range; until then zero counts as rest, which keeps a pad that has not
    /// reported its triggers yet from pulling half of each.
    /// </summary>
    private struct TriggerRange
    {
        private const float SignedBelow = -0.5f;

        private bool _signed;

        public float ToPull(float raw)
        {
            if (raw < SignedBelow) _signed = true;
            float pull = _signed ? (raw + 1f) / 2f : raw;
            return Math.Clamp(pull, 0f, 1f);
        }
    }
}
