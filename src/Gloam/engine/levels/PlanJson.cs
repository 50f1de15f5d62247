using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>The level objects a floor plan expands into, written as ordinary level data.</summary>
static class PlanJson
{
    /// <summary>Millimetres are plenty, and keep 0.1 + 0.2 from reading 0.30000000000000004 in a dump.</summary>
    static double Round(float f) => Math.Round(f, 4);

    public static JsonArray Vec(float x, float y, float z) => new(Round(x), Round(y), Round(z));

    public static JsonArray Vec(Vector3 v) => Vec(v.X, v.Y, v.Z);

    public static JsonObject Surface(float r, float g, float b, string texture, float tiling) =>
        new() { ["color"] = Vec(r, g, b), ["texture"] = texture, ["tiling"] = Round(tiling) };

    /// <summary>A static solid box: what the renderer batches and what the player stands on or walks into.</summary>
    public static JsonObject Box(string name, Vector3 centre, Vector3 size, JsonObject? surface)
    {
        var mesh = new JsonObject { ["type"] = "MeshShape" };
        if (surface != null) foreach (var kv in surface) mesh[kv.Key] = kv.Value?.DeepClone();
        mesh["mesh"] = "Box";
        mesh["size"] = Vec(size);
        return new JsonObject
        {
            ["name"] = name,
            ["static"] = true,
            ["position"] = Vec(centre),
            ["components"] = new JsonArray(mesh, new JsonObject { ["type"] = "CollisionVolume", ["shape"] = "Box", ["size"] = Vec(size) }),
        };
    }

    public static JsonObject Group(string name, Vector3 position, JsonArray children) => new()
    {
        ["name"] = name,
        ["position"] = Vec(position),
        ["children"] = children,
    };
}
