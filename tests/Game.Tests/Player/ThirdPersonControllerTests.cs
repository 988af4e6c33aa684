/*
 * Checks that myThirdPersonController walks relative to the camera and faces the way it walks.
 * Each case opens a small stage with a floor, a main camera and a character, lets it settle, holds
 * one key for a second and compares the movement with the expected direction.
 */
using System.Numerics;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

public class ThirdPersonControllerTests
{
    // Camera yaw (degrees), the key held, the way the character walks and ends up facing.
    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(0f, Key.D, 1f, 0f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(90f, Key.S, -1f, 0f)]
    public void The_character_walks_relative_to_the_camera_and_turns_the_way_it_walks(float cameraYaw, Key key, float x, float z)
    {
        using var g = new GameWorld(content: false);
        var start = new Vector3(0f, 1f, 0f);
        g.World.Scenes.Register("ThirdPersonStage", w =>
        {
            // A box 1 thick centred at -0.5 has its top at height 0, where a character 2 high and
            // centred at 1 just stands.
            w.CreateObject("Floor").AddComponent<BoxCollider>(b => { b.Size = new Vector3(200f, 1f, 200f); b.Center = new Vector3(0f, -0.5f, 0f); });
            var eye = w.CreateObject("Camera");
            eye.Tag = Camera.MainCameraTag;
            // The camera also looks 25 degrees down, so the walk must ignore the pitch and stay
            // level.
            eye.Transform.Rotation = Mathx.Euler(25f, cameraYaw, 0f);
            eye.Transform.Position = start - eye.Transform.Forward * 6f;
            eye.AddComponent<Camera>();
            var character = w.CreateObject("Character");
            character.Transform.Position = start;
            character.AddComponent<CharacterController>(c => { c.Height = 2f; c.Radius = 0.4f; });
            character.AddComponent<myThirdPersonController>();
        });
        g.Open("ThirdPersonStage");
        g.Step(10);
        var character = g.World.Find("Character")!;
        var rest = character.Transform.Position;

        g.Input.Press(key);
        g.StepSeconds(1f);

        var moved = character.Transform.Position - rest;
        var way = new Vector3(x, 0f, z);
        // The expected way has length 1, so the dot product is the distance walked along it and
        // the cross product's length is the drift off it. Moving (2, 0, 0) along +X gives 2 and 0.
        Assert.True(Vector3.Dot(moved, way) > 1f, $"moved {moved}");
        Assert.True(Vector3.Cross(moved, way).Length() < 0.05f, $"moved {moved}");
        Assert.True(Mathx.Angle(character.Transform.Forward, way) < 1f, $"faces {character.Transform.Forward}");
        Assert.InRange(character.Transform.Position.Y, 0.95f, 1.05f);
    }
}
