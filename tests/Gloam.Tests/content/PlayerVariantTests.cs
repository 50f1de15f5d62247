using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Tests.Content;

/// <summary>
/// The hospital's player carries one more look collector than the ordinary player, on the eye, where a template
/// instance cannot add a component. Its template is a copy of the player template, so any change to the player
/// must reach the copy too, or the hospital plays with yesterday's player.
/// </summary>
public class PlayerVariantTests
{
    static JsonObject Template(string name)
    {
        var path = Path.Combine(LevelCatalog.FindContentRoot(), "templates", name + ".json");
        var node = LevelJson.ReadFile(path, out var error) as JsonObject;
        Assert.True(node != null, $"{name}: {error}");
        node!.Remove("comment");
        return node;
    }

    [Fact]
    public void The_player_with_the_look_collector_is_the_player_and_the_collector_with_its_hand_nothing_else()
    {
        var player = Template("player");
        var variant = Template("c1-player-look");

        var children = variant["children"]!.AsArray();
        var hand = children.OfType<JsonObject>().Single(c => (string?)c["name"] == "ObjectiveHand");
        children.Remove(hand);
        var eyeComponents = children.OfType<JsonObject>().Single(c => (string?)c["name"] == "Eye")["components"]!.AsArray();
        var collector = eyeComponents.OfType<JsonObject>().Single(c => (string?)c["type"] == "MissionRaycast");
        eyeComponents.Remove(collector);

        Assert.Equal("../ObjectiveHand", (string?)collector["handIconObject"]);
        Assert.True(JsonNode.DeepEquals(player, variant),
            "c1-player-look has drifted from the player template: bring the player's changes over to it");
    }
}
