namespace Gloam.Tests.Support;

/// <summary>Small builders for level JSON in tests.</summary>
public static class Json
{
    /// <summary>A player capsule at a point, tagged "Player", with a kinematic body.</summary>
    public static string Player(float x = 0, float y = 1, float z = 0, string name = "Player") => $$"""
        { "name": "{{name}}", "tag": "Player", "position": [{{x}}, {{y}}, {{z}}], "components": [
            { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.35, "height": 1.8 },
            { "type": "PhysicsBody" } ] }
        """;

    public static string Label(string name, string extraComponents = "") => $$"""
        { "name": "{{name}}", "components": [ { "type": "TextLabel" }{{(extraComponents.Length > 0 ? ", " + extraComponents : "")}} ] }
        """;

    public static string Empty(string name, bool active = true, string tag = "Untagged") =>
        $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "tag": "{{tag}}" }""";
}
