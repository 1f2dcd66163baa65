using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Whether the scene's frame is the picture it means to show. The frame that switches to a scene
/// draws it before any of its scripts has run (an empty turntable, blank labels), and the next
/// one has run them once, while some show their state a frame late (the garage's buy and drive
/// buttons follow ownership from the frame before). Until the scene has run two whole frames the
/// window keeps showing what it showed before: the loading screen stays up until the scene's
/// first complete frame.
/// </summary>
internal static class ScenePicture
{
    public const int FramesToComplete = 2;

    public static bool IsComplete(World world) => world.Scenes.FramesInScene >= FramesToComplete;
}
