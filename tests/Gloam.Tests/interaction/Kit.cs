using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

/// <summary>
/// Level pieces for the interaction tests: a kit player whose eye stands at (0, 1.7, 0) looking along +Z, the
/// two screen icons, and a few props. Things in front of the eye are placed at height <see cref="EyeY"/>.
/// </summary>
static class Kit
{
    public const float EyeY = 1.7f;

    public const string LookAndUse = """{ "type": "InteractionScript", "handIconObject": "Hand", "Crosshair": "Crosshair" }""";
    public const string KitUse = """{ "type": "PlayerUse", "handIconObject": "Hand", "Crosshair": "Crosshair" }""";
    public const string Weapons = """{ "template": "player-weapons", "name": "Weapons" }""";

    /// <summary>The player with a body capsule, the key ring, the eye camera and the given eye behaviours.</summary>
    public static string Player(string eyeComponents = LookAndUse, string eyeChildren = "") => $$"""
        { "name": "Player", "tag": "Player", "position": [0, 1, 0], "components": [
            { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.35, "height": 1.8 },
            { "type": "PhysicsBody" },
            { "type": "PlayerCharacter" } ],
          "children": [
            { "name": "Eye", "position": [0, 0.7, 0], "components": [
                { "type": "CameraView" },
                { "type": "CameraControl", "playerObj": ".."{{(eyeChildren.Contains("player-weapons") ? ", \"weaponObj\": \"./Weapons\"" : "")}} }
                {{(eyeComponents.Length > 0 ? ", " + eyeComponents : "")}} ],
              "children": [ {{eyeChildren}} ] } ] },
        { "name": "Hand", "active": false },
        { "name": "Crosshair" }
        """;

    /// <summary>A plain solid box (a wall) at a point.</summary>
    public static string Box(string name, float x, float y, float z, string tag = "Untagged", float size = 1f) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [{{x}}, {{y}}, {{z}}], "components": [
            { "type": "CollisionVolume", "size": [{{size}}, {{size}}, {{size}}] } ] }
        """;

    /// <summary>A door leaf hanging in a frame at a distance ahead of the eye, and its locked message.</summary>
    public static string Door(float z, string fields = "", string cls = "DoorScript", string tag = "Door") => $$"""
        { "name": "Frame", "position": [0, {{EyeY}}, {{z}}], "children": [
            { "name": "Door", "tag": "{{tag}}", "components": [
                { "type": "CollisionVolume", "size": [1, 2, 0.1] },
                { "type": "TriggerVolume", "size": [1, 2, 2] },
                { "type": "SoundEmitter" },
                { "type": "{{cls}}", "myFx": ".", "doorSound": "door-creak", "lockedDoorSound": "door-locked", "lockedText": "Locked"{{fields}} } ] } ] },
        { "name": "Locked", "active": false }
        """;

    /// <summary>The door leaf's angle about its parent's up axis, in degrees.</summary>
    public static float DoorAngle(SceneObject leaf)
    {
        var q = leaf.LocalRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
    }

    /// <summary>Turns the eye to look at a point.</summary>
    public static void LookAt(TestGame game, Vector3 point)
    {
        var eye = game.Obj("Player/Eye");
        var d = Vector3.Normalize(point - eye.Position);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(d.Y);
        eye.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
        // The player template's look turns the eye every frame: it starts afresh from the new facing.
        eye.GetComponent<Gloam.View.SmoothMouse>()?.LookFrom(eye.LocalRotation);
    }

    /// <summary>Presses "Use" for one frame and lets go.</summary>
    public static void PressUse(TestGame game)
    {
        game.Hold("Use");
        game.Frames(1);
        game.Release("Use");
    }

    public static int Plays(TestGame game, string clip) => game.Engine.Sound.Played.Count(p => p.Clip.Name == clip);
}
