using R3;
using Zerin.Engine.WindowSample;

// Opens the sample scene in a window, drags the blue block by script, and writes the last frame to the PNG given
// by --out; the lines printed let the window test check sound and drawing without reading raylib's log.
// With --window-ops it resizes the window and switches full screen on and off instead, printing each size seen.
var output = "sample.png";
var windowOps = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        output = args[i + 1];
    }
    windowOps |= args[i] == "--window-ops";
}

using var host = new WindowHost(new WindowSettings
{
    Title = "Engine sample",
    Width = SampleScene.Width,
    Height = SampleScene.Height,
    Resizable = windowOps,
    VSync = false,
    HighDpi = false,
    Antialiasing = false,
});
var sample = SampleScene.Build(host.Scene);
if (windowOps)
{
    using var resized = host.OnResized.Subscribe(size => Console.WriteLine("resized " + size.Width + "x" + size.Height));
    Console.WriteLine("size " + host.Size.Width + "x" + host.Size.Height + " fullscreen " + host.IsFullScreen);
    host.SetWindowSize(400, 300);
    Frames(host, 5);
    Console.WriteLine("size " + host.Size.Width + "x" + host.Size.Height + " fullscreen " + host.IsFullScreen);
    host.SetFullScreen(true);
    Frames(host, 5);
    Console.WriteLine("size " + host.Size.Width + "x" + host.Size.Height + " fullscreen " + host.IsFullScreen);
    host.SetFullScreen(false);
    Frames(host, 5);
    Console.WriteLine("size " + host.Size.Width + "x" + host.Size.Height + " fullscreen " + host.IsFullScreen);
    // A level's text on the desktop's clipboard and back, lines and all; printed escaped so the line stays one line.
    Console.WriteLine("clipboard " + (Clipboard.GetText() ?? "(none)"));
    Clipboard.SetText("name  橋 ✓\nsize  3x1\n");
    Frames(host, 2);
    Console.WriteLine("clipboard " + (Clipboard.GetText() ?? "(none)").Replace("\n", "\\n", StringComparison.Ordinal));
    return 0;
}

host.InputSource = sample.Script;
var saved = false;
using var subscription = host.OnScreenshotSaved.Subscribe(_ => saved = true);
while (host.Loop.FrameCount < SampleScene.Frames)
{
    if (host.Loop.FrameCount == SampleScene.Frames - 1)
    {
        host.RequestScreenshot(output);
    }
    host.Frame();
}
Console.WriteLine("screen " + Screen.Width + "x" + Screen.Height);
Console.WriteLine("audio " + (AudioDevice.IsReal ? "real" : "silent") + " playing " + sample.Tone.IsPlaying);
Console.WriteLine("drawn " + host.Renderer.LastDrawCount);
Console.WriteLine("skipped " + host.Renderer.LastCulledCount);
Console.WriteLine("blue " + sample.Blue.Position.X.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " "
    + sample.Blue.Position.Z.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine(saved ? "screenshot " + output : "screenshot failed");
return saved ? 0 : 1;

static void Frames(WindowHost host, int count)
{
    for (var i = 0; i < count; i++)
    {
        host.Frame();
    }
}
