using System.Numerics;
using Wobblepot.Desktop.Replay;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Replay;

/// <summary>Input made up by a test, one snapshot per frame number.</summary>
internal sealed class ScriptedInput(Func<int, InputSnapshot> script) : IInputDevice
{
    public InputSnapshot Poll(int frame) => script(frame);
}

/// <summary>
/// Walks with the movement keys, turns with the mouse, drops a marker at a random spot on Jump and
/// picks up the oldest on a click: state that depends on every kind of input and on the seed.
/// </summary>
internal sealed class Wanderer : Component
{
    private readonly Queue<GameObject> _markers = new();

    protected override void Update()
    {
        var input = World.Input;
        var move = new Vector3(input.GetAxis(AxisNames.Horizontal), 0, input.GetAxisRaw(AxisNames.Vertical));
        Transform.Translate(move * 4f * World.Time.DeltaTime);
        Transform.Rotate(new Vector3(0, input.GetAxisRaw(AxisNames.MouseX), 0));
        if (input.GetButtonDown(ButtonNames.Jump))
        {
            var marker = World.CreateObject("Marker");
            marker.Transform.Position = Transform.Position + new Vector3(World.Random.Range(-5f, 5f), 0, World.Random.Range(-5f, 5f));
            _markers.Enqueue(marker);
        }
        if (input.GetMouseButtonDown(MouseButton.Left) && _markers.Count > 0) World.Destroy(_markers.Dequeue());
        // A little wander of its own, so the seed matters every frame.
        Transform.Position += new Vector3(0, World.Random.Range(-0.01f, 0.01f), 0);
    }
}

internal static class ReplayFixtures
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A walk with every kind of input: keys, mouse buttons and motion, stick, typing.</summary>
    public static InputSnapshot Walk(int frame)
    {
        var s = new InputSnapshot();
        if (frame % 90 < 50) s.KeysHeld.Add(Key.W);
        if (frame % 70 > 40) s.KeysHeld.Add(Key.D);
        if (frame % 45 == 0) s.KeysHeld.Add(Key.Space);
        if (frame % 60 == 30) s.MouseHeld.Add(MouseButton.Left);
        s.MouseDelta = new Vector2(MathF.Sin(frame * 0.1f) * 6f, frame % 3 - 1);
        s.MousePosition = new Vector2(640 + frame % 100, 360);
        if (frame % 100 > 80) s.GamepadLeftStick = new Vector2(0.5f, -0.75f);
        if (frame == 12) s.TypedText = "ok";
        return s;
    }

    public static World NewWorld(IInputDevice device, int seed)
    {
        var world = new World(new WorldOptions { InputDevice = device, Seed = seed });
        KeyBindings.ApplyTo(world.Input, prefs: null);
        world.Scenes.Register("Walk", w => w.CreateObject("Walker").AddComponent<Wanderer>());
        world.Scenes.LoadScene("Walk");
        return world;
    }

    /// <summary>Steps <paramref name="world"/> and returns its state hash after each frame.</summary>
    public static List<ulong> Run(World world, int frames)
    {
        var hashes = new List<ulong>();
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameTime);
            hashes.Add(WorldStateHash.Of(world));
        }
        return hashes;
    }

    /// <summary>Records a scripted walk and returns the recording's text with the hashes seen.</summary>
    public static (string Recording, List<ulong> Hashes) Record(int frames, int seed)
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(new ScriptedInput(Walk), new NonClosingWriter(text), new RecordingHeader(seed, FrameTime, "Walk", 1280, 720));
        var world = NewWorld(recorder, seed);
        recorder.Attach(world);
        var hashes = Run(world, frames);
        recorder.Dispose();
        return (text.ToString(), hashes);
    }

    /// <summary>Keeps the text readable after the recorder closes its writer.</summary>
    private sealed class NonClosingWriter(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;
        public override void Write(char value) => inner.Write(value);
        public override void Write(string? value) => inner.Write(value);
        protected override void Dispose(bool disposing) => inner.Flush();
    }
}
