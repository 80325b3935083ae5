using R3;
using Zerin.Engine;
using Zerin.Engine.WindowSample;

// Opens the sample scene in a window, drags the blue block by script, and writes the last frame to the PNG given
// by --out; the lines printed let the window test check sound and drawing without reading raylib's log.
var output = "sample.png";
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--out")
    {
        output = args[i + 1];
    }
}

using var host = new WindowHost(new WindowSettings
{
    Title = "Engine sample",
    Width = SampleScene.Width,
    Height = SampleScene.Height,
    Resizable = false,
    VSync = false,
    HighDpi = false,
    Antialiasing = false,
});
var sample = SampleScene.Build(host.Scene);
host.PointerSource = sample.Script;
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
Console.WriteLine("blue " + sample.Blue.Position.X.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " "
    + sample.Blue.Position.Z.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine(saved ? "screenshot " + output : "screenshot failed");
return saved ? 0 : 1;
