/*
 * Builds one line of space-separated name=value fields from a world and, if given, a frame clock.
 * Format counts the live objects and their tags first, then appends the world's figures, and adds
 * frame and pass timings only when the clock has recorded some.
 */
using System.Globalization;
using System.Text;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>The one-line summary --stats prints at exit, in invariant culture so tools can read it.</summary>
internal static class StatsLine
{
    public static string Format(World world, FrameClock? clock = null)
    {
        // Ordinal sorting gives the tags the same order under any culture.
        var tags = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int objects = 0;
        foreach (SceneObject obj in world.Objects)
        {
            if (!obj.IsLive) continue;
            objects++;
            // Untagged objects count in the total but get no field of their own.
            if (obj.Tag == SceneObject.Untagged) continue;
            tags[obj.Tag] = tags.GetValueOrDefault(obj.Tag) + 1;
        }
        CultureInfo inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(inv, $"frames={world.Stats.Frames} time={world.Time.TimeAsDouble:0.###} scene={world.Scenes.CurrentScene ?? "-"} objects={objects}");
        // Spaces separate the fields, so a tag "Police Car" is written as tag.Police_Car.
        foreach ((string tag, int count) in tags) line.Append(inv, $" tag.{tag.Replace(' ', '_')}={count}");
        line.Append(inv, $" errors={world.Log.ErrorCount} update_ms_mean={world.Stats.MeanMs:0.000} update_ms_max={world.Stats.MaxMs:0.000} update_ms_median={world.Stats.MedianMs:0.000}");
        if (clock is { Count: > 0 })
        {
            double median = clock.MedianMs();
            // The floor of 0.001 ms avoids a division by zero; a median of 16 ms gives 62.5.
            line.Append(inv, $" frame_ms_median={median:0.00} fps_median={1000.0 / Math.Max(median, 0.001):0.0} busy_ms_median={clock.MedianBusyMs():0.00}");
            line.Append(inv, $" draws_median={clock.MedianDraws():0} alloc_bytes_median={clock.MedianAllocatedBytes():0} startup_ms={clock.StartupMs:0}");
        }
        if (clock is { PassFrames: > 0 })
        {
            foreach (FramePass pass in Enum.GetValues<FramePass>())
            {
                line.Append(inv, $" {pass.ToString().ToLowerInvariant()}_ms={clock.MedianPassMs(pass):0.00}");
            }
        }
        return line.ToString();
    }
}
