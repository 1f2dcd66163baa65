namespace CityDrive.Platform;

/// <summary>
/// One clip sounding in the mix: where it is in the clip (the mix's own position, in the clip's
/// frames) and the ears' gains it ended its last block with, so the next block ramps from them
/// instead of jumping (a jump is a click).
/// </summary>
internal sealed class MixVoice(AudioClip clip, double position, float pitchSpread)
{
    private const float FromPcm = 1f / 32768f;

    public AudioClip Clip { get; private set; } = clip;
    public double Position { get; private set; } = position;

    /// <summary>This voice's own small detune, so sources of one clip never sound in step.</summary>
    public float PitchSpread { get; } = pitchSpread;

    public int CommandVersion { get; set; } = -1;
    public int LastBlock { get; set; }
    public bool Finished { get; private set; }
    public bool Loop { get; set; }

    /// <summary>A clip played once over a source (or by the interface), which ends on its own.</summary>
    public bool IsShot { get; init; }
    public bool Mono { get; set; }
    public double Rate { get; set; }

    /// <summary>How fast the source's object moved, m/s, smoothed; and where and when it was last seen.</summary>
    public float Speed { get; set; }
    public System.Numerics.Vector3 LastPosition { get; set; }
    public double LastSeenAt { get; set; } = -1;

    public float Left { get; private set; }
    public float Right { get; private set; }

    public bool Audible => Left > 0f || Right > 0f;

    /// <summary>Sets the ears' gains without a ramp: for a clip heard from its first sample.</summary>
    public void StartAt(float left, float right)
    {
        Left = left;
        Right = right;
    }

    /// <summary>Starts the clip again from <paramref name="seconds"/> into it.</summary>
    public void Restart(AudioClip clip, double seconds)
    {
        Clip = clip;
        Position = seconds * clip.SampleRate;
        Finished = false;
    }

    /// <summary>Adds <paramref name="frames"/> frames of the clip into the interleaved stereo bus, the gains ramping to the ones given.</summary>
    public void Render(Span<float> bus, int frames, float left, float right)
    {
        short[] samples = Clip.Samples;
        int channels = Clip.Channels;
        int length = samples.Length / channels;
        if (length == 0) Finished = true;
        if (Finished)
        {
            Left = Right = 0f;
            return;
        }
        float stepLeft = (left - Left) / frames;
        float stepRight = (right - Right) / frames;
        float gainLeft = Left;
        float gainRight = Right;
        double position = Position;
        double rate = Rate;
        for (int i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!Loop)
                {
                    Finished = true;
                    break;
                }
                position -= length * Math.Floor(position / length);
            }
            int at = (int)position;
            // Across a loop's seam the next frame is the clip's first: the loop goes on without a gap.
            int next = at + 1 < length ? at + 1 : Loop ? 0 : at;
            float fraction = (float)(position - at);
            gainLeft += stepLeft;
            gainRight += stepRight;
            float a, b;
            if (channels == 1)
            {
                a = b = Lerp(samples[at], samples[next], fraction);
            }
            else
            {
                a = Lerp(samples[2 * at], samples[2 * next], fraction);
                b = Lerp(samples[2 * at + 1], samples[2 * next + 1], fraction);
                if (Mono) a = b = (a + b) * 0.5f;
            }
            bus[2 * i] += a * FromPcm * gainLeft;
            bus[2 * i + 1] += b * FromPcm * gainRight;
            position += rate;
        }
        Position = position;
        Left = left;
        Right = right;
    }

    private static float Lerp(short a, short b, float fraction) => a + (b - a) * fraction;
}
