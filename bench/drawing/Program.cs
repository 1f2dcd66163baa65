using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the city's drawing: a bare raylib window drawing the same number of boxes
// a frame, each with its own transform, raylib's own shader and no game behind it. The city's
// frame time over this one is what the engine and its shading cost on top of raylib.
int draws = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("No display: run it under xvfb-run -a.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "CityDrive drawing baseline");
Mesh cube = Raylib.GenMeshCube(1f, 1f, 1f);
Material material = Raylib.LoadMaterialDefault();
var random = new Random(1);
var boxes = new Matrix4x4[draws];
for (int i = 0; i < draws; i++)
{
    // Spread over the ground ahead of the camera, as a street of buildings and cars would be.
    var size = new Vector3(1f + random.NextSingle() * 6f, 1f + random.NextSingle() * 12f, 1f + random.NextSingle() * 6f);
    var position = new Vector3(random.NextSingle() * 300f - 150f, size.Y / 2f, random.NextSingle() * 300f);
    boxes[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position));
}
var camera = new Camera3D(new Vector3(0f, 4f, -10f), new Vector3(0f, 2f, 40f), Vector3.UnitY, 55f, CameraProjection.Perspective);
var frameMs = new double[frames];
var watch = Stopwatch.StartNew();
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < draws; i++) Raylib.DrawMesh(cube, material, boxes[i]);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    frameMs[f] = watch.Elapsed.TotalMilliseconds;
    watch.Restart();
}
Raylib.CloseWindow();
Array.Sort(frameMs);
double median = frameMs[frames / 2];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draws={draws} frames={frames} frame_ms_median={median:0.00} fps_median={1000.0 / median:0.0}"));
return 0;
