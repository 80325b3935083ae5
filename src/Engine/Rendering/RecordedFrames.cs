namespace Zerin.Engine.Rendering;

/// <summary>Frames kept by <see cref="FrameRecording"/>: each the raylib calls the scene renderer made for it, in order.</summary>
public sealed class RecordedFrames
{
    private readonly List<Action[]> frames;

    internal RecordedFrames(List<List<Action>> frames)
    {
        this.frames = frames.ConvertAll(static f => f.ToArray());
    }

    public int Count => frames.Count;

    /// <summary>The calls of the frame at <paramref name="index"/>.</summary>
    public int CallsIn(int index) => frames[index].Length;

    /// <summary>Makes the calls of one frame again, with raylib alone; between the caller's begin and end of a drawing.</summary>
    public void Replay(int index)
    {
        var calls = frames[index];
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i]();
        }
    }
}
