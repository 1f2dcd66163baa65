namespace CityDrive.Desktop;

/// <summary>Runs the frames with a fixed frame time and no window; raylib is never touched, not even loaded.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameSession session, Options options, FrameSchedule schedule)
    {
        float dt = options.FixedDeltaTime ?? Options.DefaultFixedDeltaTime;
        do
        {
            schedule.BeginFrame();
            session.World.RunFrame(dt);
        } while (!schedule.IsLastFrame);
        return 0;
    }
}
