using CityDrive.Desktop.Audio;

namespace CityDrive.Desktop;

/// <summary>
/// Runs the frames with a fixed frame time and no window; raylib is never touched, not even
/// loaded. With --audio-out the mix is written on game time, a frame's worth after each frame.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(GameSession session, Options options, FrameSchedule schedule)
    {
        float dt = options.FixedDeltaTime ?? Options.DefaultFixedDeltaTime;
        using AudioOutput? audio = AudioOutput.Open(session.World, session.Log, options.AudioOutPath, soundCard: false);
        do
        {
            schedule.BeginFrame();
            session.World.RunFrame(dt);
            audio?.AfterFrame();
        } while (!schedule.IsLastFrame);
        return 0;
    }
}
