using System.Numerics;

namespace Zerin.Engine.Tests;

/// <summary>The headless host as a whole game and its tests use it: what it reads from an input source, and what it leaves behind.</summary>
public sealed class HeadlessHostTests
{
    /// <summary>Holds keys and the pointer as a script would: the keys of one frame's list, the pointer once it has begun.</summary>
    private sealed class Hands : IInputSource
    {
        public HashSet<Key> Held { get; } = [];

        public Vector2? Pointer { get; set; }

        public bool Pressed { get; set; }

        public bool TryGetPointer(long frame, out Vector2 position, out bool pressed)
        {
            position = Pointer ?? default;
            pressed = Pressed;
            return Pointer is not null;
        }

        public bool IsKeyHeld(Key key) => Held.Contains(key);
    }

    /// <summary>Records, frame by frame, the key edges a screen would read.</summary>
    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.Escape, Key.R])
            {
                if (Input.GetKeyDown(key))
                {
                    Seen.Add(Time.FrameCount + " down " + key);
                }
                if (Input.GetKeyUp(key))
                {
                    Seen.Add(Time.FrameCount + " up " + key);
                }
            }
            if (Input.PointerHeld)
            {
                Seen.Add(Time.FrameCount + " pointer " + Input.PointerPosition);
            }
        }
    }

    [Fact]
    public void A_source_presses_keys_and_the_pointer_the_way_the_screens_read_the_devices()
    {
        using var host = new HeadlessHost(100, 100);
        var reader = host.Scene.CreateObject("reader").AddComponent<KeyReader>();
        var hands = new Hands();
        host.InputSource = hands;
        host.Step();

        hands.Held.Add(Key.Escape);
        host.Step();
        host.Step();
        // A key the host holds itself stays down while the source lets its own go.
        host.SetKey(Key.R, true);
        hands.Held.Remove(Key.Escape);
        hands.Held.Add(Key.R);
        host.Step();
        hands.Held.Remove(Key.R);
        host.Step();
        host.SetKey(Key.R, false);
        hands.Pointer = new Vector2(10f, 20f);
        hands.Pressed = true;
        host.Step();

        Assert.Equal(["2 down Escape", "4 up Escape", "4 down R", "6 up R", "6 pointer <10, 20>"], reader.Seen);
    }

    [Fact]
    public void Disposing_unloads_the_scene_and_puts_the_clock_limit_back()
    {
        var limit = Time.MaximumDeltaTime;
        var host = new HeadlessHost(stepSeconds: 0.5);
        var scene = host.Scene;
        var moving = scene.CreateObject("moving");
        moving.Transform.TweenLocalPosition(Vector3.One, 10f);
        host.Step();
        Assert.Equal(0.5f, Time.MaximumDeltaTime);

        host.Dispose();

        Assert.True(scene.IsUnloaded);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
        Assert.Equal(limit, Time.MaximumDeltaTime);
    }
}
