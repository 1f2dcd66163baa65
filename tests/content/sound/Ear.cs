using CityDrive.Platform;

namespace CityDrive.Content.Tests.Sound;

/// <summary>
/// Hears a world as the player does: the game's own mix, brought up to the game clock after every
/// frame, as the desktop does for the sound card and --audio-out. What came before it started
/// listening is mixed once and thrown away.
/// </summary>
internal sealed class Ear
{
    public const int Rate = AudioMixer.SampleRate;

    private readonly AudioMixer _mixer;
    private readonly Action _frame;

    public Ear(World world, Action frame)
    {
        _mixer = new AudioMixer(world);
        _frame = frame;
        _mixer.MixDue();
    }

    /// <summary>Runs frames and mixes a 60th of a second after each, whatever the game clock says, as the sound card pulls the mix while the game is paused.</summary>
    public short[] Pull(int frames)
    {
        var samples = new List<short>();
        for (int i = 0; i < frames; i++)
        {
            _frame();
            samples.AddRange(_mixer.Mix(Rate / 60));
        }
        return samples.ToArray();
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns what they sounded like, interleaved stereo.</summary>
    public short[] Listen(int frames, Action<int>? eachFrame = null)
    {
        var samples = new List<short>();
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
            _frame();
            samples.AddRange(_mixer.MixDue());
        }
        return samples.ToArray();
    }
}

/// <summary>Measures on interleaved stereo 16-bit sound.</summary>
internal static class Measure
{
    /// <summary>−1 dBFS as a 16-bit sample.</summary>
    public const int MinusOneDb = 29204;

    public static int Peak(short[] s) => s.Length == 0 ? 0 : s.Max(x => Math.Abs((int)x));

    public static double Rms(short[] s, int channel = -1, int from = 0, int count = -1)
    {
        int frames = s.Length / 2;
        if (count < 0) count = frames - from;
        double sum = 0;
        int n = 0;
        for (int f = from; f < from + count && f < frames; f++)
        {
            for (int c = 0; c < 2; c++)
            {
                if (channel >= 0 && c != channel) continue;
                double x = s[2 * f + c];
                sum += x * x;
                n++;
            }
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>The spectrum's centre of gravity between <paramref name="low"/> and <paramref name="high"/> Hz: it moves with the pitch of every partial at once.</summary>
    public static double Centroid(short[] s, double low, double high)
    {
        double weighted = 0, total = 0;
        for (double f = low; f <= high; f += 2)
        {
            double level = Level(s, f);
            weighted += f * level;
            total += level;
        }
        return weighted / total;
    }

    public static double Level(short[] s, double frequency)
    {
        int frames = s.Length / 2;
        double w = 2 * Math.PI * frequency / Ear.Rate, coeff = 2 * Math.Cos(w), a = 0, b = 0;
        for (int f = 0; f < frames; f++)
        {
            double next = s[2 * f] + coeff * a - b;
            b = a;
            a = next;
        }
        return Math.Sqrt(a * a + b * b - coeff * a * b) / frames;
    }

    /// <summary>Moments, 5 ms windows, where the sound's high band (its sample-to-sample change) jumps above its running level: clicks and ticks.</summary>
    public static int Clicks(short[] s, double factor = 4)
    {
        int window = Ear.Rate / 200, frames = s.Length / 2, clicks = 0;
        double quiet = -1;
        bool inClick = false;
        for (int start = window; start + window <= frames; start += window)
        {
            double sum = 0;
            for (int f = start; f < start + window; f++)
            {
                double d = s[2 * f] - s[2 * (f - 1)];
                sum += d * d;
            }
            double energy = Math.Sqrt(sum / window);
            if (quiet < 0) quiet = energy;
            bool loud = energy > factor * quiet + 20;
            if (loud && !inClick) clicks++;
            inClick = loud;
            if (!loud) quiet += (energy - quiet) * 0.1;
        }
        return clicks;
    }
}
