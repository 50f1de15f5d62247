using System.Text;
using Gloam.Engine.Levels;

namespace Gloam.Tests.Engine.Levels;

/// <summary>Bytes that are not text, in strings and keys, whether or not they sit beside escapes; comments, and what follows the value.</summary>
public sealed class LevelJsonTextTests
{
    static byte[] Bytes(string before, byte[] bad, string after) => [.. Encoding.UTF8.GetBytes(before), .. bad, .. Encoding.UTF8.GetBytes(after)];

    public static TheoryData<byte[], string?> Files => new()
    {
        { Bytes("{ \"objects\": [ { \"name\": \"A", [0xFF], "\" } ] }"), "a string is not valid text" },
        { Bytes("{ \"objects\": [ { \"name\": \"A\\n", [0xC3], "\" } ] }"), "a string is not valid text" },
        { Bytes("{ \"objects\": [ { \"na", [0xFE], "me\": \"A\" } ] }"), "a key is not valid text" },
        { Bytes("{ \"objects\": [ { \"name\": \"A\", \"b\\u0061", [0xFF], "\": 1 } ] }"), "a key is not valid text" },
        { Bytes("{ \"objects\": [ { \"name\": \"caf", [0xC3, 0xA9], "\" } ] }"), null },
        // Around the text: what a designer may write, and what follows a file's value.
        { Bytes("// the hall\n{ \"objects\": [ { \"name\": \"A\", /* lit */ }, ], }", [], " // end\n"), null },
        { Bytes("{ \"objects\": [] }", [], " { }"), "not valid JSON: '{' is invalid after a single JSON value" },
        { Bytes("{ \"objects\": [] }", [], " ]"), "not valid JSON: ']' is invalid after a single JSON value" },
        { Bytes("{ \"objects\": [ { \"name\": \"A\" ] }", [], ""), "not valid JSON: " },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Text_that_cannot_be_read_is_named_and_readable_text_passes(byte[] file, string? fault)
    {
        var node = LevelJson.Parse(file, out var error);

        if (fault == null)
        {
            Assert.Null(error);
            Assert.NotNull(node);
        }
        else
        {
            Assert.Null(node);
            Assert.Contains(fault, error);
        }
    }
}
