/*
 * Builds the text of a JSON Schema by reflecting over the registered component classes and their
 * level fields. Generate picks and sorts the classes and sounds, then has one Builder fill a table
 * of named definitions, which Root wraps in a test that tells a level from a template. Parts of
 * the schema point at one another by name through Ref, so the order in which definitions are added
 * does not matter, but each name used must exist. Value mirrors the type cases of
 * LevelValueReader.Convert, so a field type added there needs a case here too. A JsonNode can have
 * only one parent, which is why the small helpers make a new node on every call.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// A JSON Schema of level and template files, made from the same field tables the level builder reads, so an
/// editor completes class and field names, sound and template names, and flags a misspelt field as the game would.
/// </summary>
public static class LevelSchema
{
    public const string FileName = "level.schema.json";

    /// <summary>
    /// The schema of the game's own component classes and sounds. Template names are left open: templates come and
    /// go with the content, and the level check names a missing one.
    /// </summary>
    public static string Generate(IEnumerable<string> soundNames)
    {
        var gameAssembly = typeof(Component).Assembly;
        // Classes registered from another assembly are dropped. Ordinal order makes the text
        // independent of the order in which the names are listed and of the machine's culture.
        var classes = ComponentTypes.Names.Select(n => ComponentTypes.Find(n)!)
            .Where(t => t.Assembly == gameAssembly).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var builder = new Builder(soundNames.OrderBy(s => s, StringComparer.Ordinal).ToArray(), classes);
        var schema = builder.Root();
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The indented writer uses the platform's line ending by default, so it is normalised here
        // and the same input gives the same text on every system.
        return schema.ToJsonString(options).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>
    /// Serves for one schema only: Root gives the definitions table a parent, so a second call on
    /// the same instance would throw when it tries to attach the table again.
    /// </summary>
    sealed class Builder(string[] sounds, List<Type> classes)
    {
        /// <summary>
        /// Keys here are the names Ref takes. The entry "fields" is itself a table by class name,
        /// so Ref("fields/MeshShape") leads to definitions, then fields, then MeshShape.
        /// </summary>
        readonly JsonObject definitions = new();

        public JsonObject Root()
        {
            definitions["vector3"] = Numbers(3);
            definitions["vector2"] = Numbers(2);
            definitions["sound"] = new JsonObject { ["type"] = "string", ["enum"] = Strings(sounds) };
            definitions["binding"] = Binding();
            definitions["level"] = Level();
            // One definition serves a template's root, the objects of a level and their children.
            // Plan entries build their own property sets instead, without a room block.
            definitions["object"] = Closed(ObjectProperties(RoomBlock()));
            // Relies on MeshShape being among the classes; without it this reference and all that
            // use "surface" or "slab" would lead nowhere.
            definitions["surface"] = Ref("fields/MeshShape");
            definitions["slab"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("surface"), Bool()) };
            definitions["plan"] = Plan();
            definitions["component"] = Component();
            var fields = new JsonObject();
            // Only component classes get an entry. The data classes inside them are written out in
            // place by Value.
            foreach (var t in classes) fields[t.Name] = Fields(t, forComponent: true);
            definitions["fields"] = fields;
            // The choice rests on a key being present, whatever its value: a file with "objects":
            // [] is checked as a level, and one with neither key as an object definition. An
            // editor then reports errors against that one form rather than both.
            return new JsonObject
            {
                ["$schema"] = "http://json-schema.org/draft-07/schema#",
                ["title"] = "Gloam level or template",
                ["description"] = "A level (it has \"objects\" or a \"plan\") or a template (one object definition).",
                ["if"] = new JsonObject { ["anyOf"] = new JsonArray(Required("objects"), Required("plan")) },
                ["then"] = Ref("level"),
                ["else"] = Ref("object"),
                ["definitions"] = definitions,
            };
        }

        /// <summary>
        /// Being closed, it has to list "$schema" as well, or a level that names its schema would
        /// be flagged for doing so. Nothing is required here, as the test in Root has already seen
        /// "objects" or "plan".
        /// </summary>
        JsonObject Level() => Closed(new JsonObject
        {
            ["$schema"] = Str(),
            ["comment"] = Str(),
            ["environment"] = Closed(new JsonObject
            {
                ["ambient"] = Ref("vector3"),
                ["fogColor"] = Ref("vector3"),
                ["fogDensity"] = Num(),
                ["sky"] = Ref("vector3"),
                ["ambience"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("sound"), new JsonObject { ["const"] = "" }) },
            }),
            ["physics"] = Closed(new JsonObject
            {
                ["queriesHitTriggers"] = Bool(),
                ["gravity"] = Ref("vector3"),
            }),
            ["plan"] = Ref("plan"),
            ["objects"] = ArrayOf(Ref("object")),
        });

        /// <summary>A floor plan: storeys of rows of characters, and a legend of what each character is.</summary>
        JsonObject Plan()
        {
            // A legend entry takes all the settings of an object plus those of the plan. The set
            // is built afresh, since the keys added below must not show up in the "object"
            // definition.
            var legendEntry = ObjectProperties(null);
            legendEntry["wall"] = Ref("surface");
            legendEntry["height"] = Num();
            legendEntry["thickness"] = Num();
            // The slash separates the steps of an object path, so a name may not hold one: "Hall"
            // passes, "Hall/2" and an empty name do not.
            legendEntry["room"] = new JsonObject { ["type"] = "string", ["description"] = "the room's name", ["pattern"] = "^[^/]+$" };
            legendEntry["floor"] = Ref("slab");
            legendEntry["ceiling"] = Ref("slab");
            legendEntry["furnished"] = Bool();
            legendEntry["opening"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["enum"] = Strings(["door", "window"]) },
                    Closed(new JsonObject { ["width"] = Num(), ["bottom"] = Num(), ["top"] = Num(), ["comment"] = Str() })),
            };
            legendEntry["stairs"] = new JsonObject { ["enum"] = Strings(["north", "south", "east", "west"]) };
            legendEntry["surface"] = Ref("surface");
            // Exactly one character, the same rule that "propertyNames" sets below for the keys of
            // the legend.
            legendEntry["on"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = 1 };
            legendEntry["elevation"] = Num();
            legendEntry["offset"] = Ref("vector3");
            var storeyObject = ObjectProperties(null);
            storeyObject["in"] = new JsonObject { ["type"] = "string", ["description"] = "a room of this storey, whose centre the object is placed from" };
            return Closed(new JsonObject
            {
                ["comment"] = Str(),
                ["cell"] = Num(),
                ["origin"] = Ref("vector3"),
                ["wallHeight"] = Num(),
                ["wallThickness"] = Num(),
                ["slab"] = Num(),
                ["storeyHeight"] = Num(),
                ["legend"] = new JsonObject
                {
                    ["type"] = "object",
                    ["propertyNames"] = new JsonObject { ["minLength"] = 1, ["maxLength"] = 1 },
                    ["additionalProperties"] = Closed(legendEntry),
                },
                ["storeys"] = ArrayOf(Closed(new JsonObject
                {
                    ["name"] = Str(),
                    ["elevation"] = Num(),
                    ["comment"] = Str(),
                    ["rows"] = ArrayOf(Str()),
                    ["objects"] = ArrayOf(Closed(storeyObject)),
                }, required: ["name", "rows"])),
            });
        }

        /// <summary>What a room template gives a plan's room: its floor and ceiling.</summary>
        static JsonObject RoomBlock() => Closed(new JsonObject { ["floor"] = Ref("slab"), ["ceiling"] = Ref("slab"), ["height"] = Num(), ["comment"] = Str() });

        /// <summary>The settings of an object definition; a template file may also hold a room block.</summary>
        JsonObject ObjectProperties(JsonObject? room)
        {
            // The fields to override are found in two ways: by bare class name in "properties", or
            // by child path and class in "patternProperties". A key that fits neither is flagged,
            // as the block is closed.
            var with = new JsonObject();
            var byPath = new JsonObject();
            foreach (var t in classes)
            {
                with[t.Name] = Ref("fields/" + t.Name);
                // The colon anchors the class name: "Model/Lid:MeshShape" fits the pattern for
                // MeshShape, while "Lid:BigMeshShape" does not, nor does ":MeshShape", which has
                // no path.
                byPath["^.+:" + t.Name + "$"] = Ref("fields/" + t.Name);
            }
            var props = new JsonObject
            {
                ["$schema"] = Str(),
                ["comment"] = Str(),
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["pattern"] = "^[^/]+$" },
                ["template"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "A template in content/templates, by file name." },
                ["with"] = new JsonObject
                {
                    ["type"] = "object",
                    ["description"] = "Fields of the template's components, by class (\"AmmoCollect\") or by child path and class (\"Model/Lid:MeshShape\").",
                    ["properties"] = with,
                    ["patternProperties"] = byPath,
                    ["additionalProperties"] = false,
                },
                ["tag"] = Str(),
                ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
                ["active"] = Bool(),
                ["static"] = Bool(),
                ["position"] = Ref("vector3"),
                ["rotation"] = Ref("vector3"),
                ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(Num(), Ref("vector3")) },
                ["components"] = ArrayOf(Ref("component")),
                ["children"] = ArrayOf(Ref("object")),
            };
            if (room != null) props["room"] = room;
            return props;
        }

        /// <summary>A component names its class in "type"; the class's fields follow.</summary>
        JsonObject Component()
        {
            // One condition per class, so that an editor offers and checks only the fields of the
            // class named in "type".
            var cases = new JsonArray();
            foreach (var t in classes)
                cases.Add(new JsonObject
                {
                    ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = t.Name } } },
                    ["then"] = Ref("fields/" + t.Name),
                });
            // "type" must be required: a condition on a missing property counts as met, so without
            // the key each class's rules would apply at once. The object is not closed here,
            // because the chosen class's definition closes it.
            return new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["type"] = "string", ["enum"] = Strings(classes.Select(c => c.Name)) } },
                ["allOf"] = cases,
            };
        }

        /// <summary>
        /// Used for components and, through Value, for data classes. Since Value calls back into
        /// this method and writes data classes out in place, one that contained itself would
        /// recurse without end.
        /// </summary>
        JsonObject Fields(Type t, bool forComponent)
        {
            var props = new JsonObject();
            // A component may carry a comment; the builder reads the data classes inside one (motions, clips) strictly.
            if (forComponent)
            {
                // Must be listed although Component checks it too: "additionalProperties" looks
                // only at the properties beside it, so the closed class would otherwise refuse its
                // own "type".
                props["type"] = new JsonObject { ["const"] = t.Name };
                props["comment"] = Str();
            }
            foreach (var (name, field) in ComponentTypes.LevelFields(t).OrderBy(kv => kv.Key, StringComparer.Ordinal))
                if (Value(field.FieldType) is { } value) props[name] = DrawnNames(t, name) ?? value;
            return Closed(props);
        }

        /// <summary>The names only the front end knows, for the fields that take one.</summary>
        static JsonObject? DrawnNames(Type t, string field) =>
            t == typeof(MeshShape) && field == "texture" ? new JsonObject { ["enum"] = Strings(FrontEndNames.Textures) }
            : t == typeof(ScreenImage) && field == "picture" ? new JsonObject { ["enum"] = Strings(FrontEndNames.Pictures) }
            : null;

        /// <summary>The JSON a field of this type takes, as the level builder reads it; null for types it cannot set.</summary>
        JsonNode? Value(Type t)
        {
            if (t == typeof(bool)) return Bool();
            // A schema integer includes 2.0, which the reader also takes as a whole number.
            if (t == typeof(int)) return new JsonObject { ["type"] = "integer" };
            // The reader also accepts a number written as a string, such as "0.5"; the schema
            // admits only the plain number.
            if (t == typeof(float)) return Num();
            if (t == typeof(string)) return Str();
            // A rotation is written as three numbers, which the reader turns into a quaternion
            // with LevelBuilder.Euler.
            if (t == typeof(Vector3) || t == typeof(Quaternion)) return Ref("vector3");
            if (t == typeof(Vector2)) return Ref("vector2");
            if (t.IsEnum)
            {
                // Both spellings the reader takes are listed, names first: members A = 0 and B = 1
                // give ["A", "B", 0, 1]. A member whose value does not fit an int would make the
                // conversion throw.
                var members = new JsonArray();
                foreach (var n in Enum.GetNames(t)) members.Add(n);
                foreach (var v in Enum.GetValuesAsUnderlyingType(t)) members.Add(Convert.ToInt32(v, CultureInfo.InvariantCulture));
                return new JsonObject { ["enum"] = members };
            }
            if (t == typeof(SoundClip)) return Ref("sound");
            // Null is allowed for references to objects and components alone, as the reader
            // accepts an empty reference but asks for a value everywhere else.
            if (t == typeof(SceneObject))
                return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "the path of an object" };
            if (typeof(Component).IsAssignableFrom(t))
                return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = $"the path of an object with a {t.Name}" };
            // Has to come before the general list case, which would find no JSON form for
            // Action<float> and drop the field.
            if (t == typeof(ActionEvent) || t == typeof(List<Action<float>>)) return ArrayOf(Ref("binding"));
            // Also counts as a data class, so it is caught before that case: its keys are the
            // "time" and "call" that the reader takes by hand, not names from the field table.
            if (t == typeof(AnimationEventBinding))
                return Closed(new JsonObject { ["time"] = Num(), ["call"] = Ref("binding") });
            if (LevelValueReader.IsDataClass(t)) return Fields(t, forComponent: false);
            // The element type decides: List<Vector3> becomes an array of "vector3" references,
            // and a list of something that cannot be set yields null in turn.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return Value(t.GetGenericArguments()[0]) is { } item ? ArrayOf(item) : null;
            if (t.IsArray) return Value(t.GetElementType()!) is { } element ? ArrayOf(element) : null;
            return null;
        }

        JsonObject Binding()
        {
            // SceneObject is not among the component classes, yet a binding may name it, so it is
            // put in front.
            var classNames = Strings(classes.Select(c => c.Name).Prepend(nameof(SceneObject)));
            // Only "class" and "op" must be given. The operations are not listed, so a misspelt
            // one passes the schema.
            return Closed(new JsonObject
            {
                ["target"] = new JsonObject { ["type"] = "string", ["description"] = "the object (default \".\")" },
                ["class"] = new JsonObject { ["type"] = "string", ["enum"] = classNames },
                ["op"] = new JsonObject { ["type"] = "string", ["description"] = "a public operation of the class" },
                ["arg"] = new JsonObject { ["type"] = new JsonArray("string", "number", "boolean") },
                ["comment"] = Str(),
            }, required: ["class", "op"]);
        }
    }

    /// <summary>
    /// Turns a property table into an object schema that refuses other keys. The table becomes part
    /// of the result, so it cannot be handed to a second call.
    /// </summary>
    static JsonObject Closed(JsonObject properties, params string[] required)
    {
        var o = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (required.Length > 0) o["required"] = Strings(required);
        return o;
    }

    static JsonArray Strings(IEnumerable<string> items)
    {
        var a = new JsonArray();
        foreach (var s in items) a.Add(s);
        return a;
    }

    static JsonObject Required(string property) => new() { ["required"] = new JsonArray(property) };
    /// <summary>
    /// Draft 7 ignores keywords beside "$ref", so a description added to this node would have no
    /// effect.
    /// </summary>
    static JsonObject Ref(string definition) => new() { ["$ref"] = "#/definitions/" + definition };
    static JsonObject ArrayOf(JsonNode items) => new() { ["type"] = "array", ["items"] = items };
    /// <summary>
    /// The length is fixed from both sides: Numbers(3) takes [0, 1, 0] and refuses [0, 1].
    /// </summary>
    static JsonObject Numbers(int count) => new() { ["type"] = "array", ["items"] = Num(), ["minItems"] = count, ["maxItems"] = count };
    static JsonObject Num() => new() { ["type"] = "number" };
    static JsonObject Str() => new() { ["type"] = "string" };
    static JsonObject Bool() => new() { ["type"] = "boolean" };
}
