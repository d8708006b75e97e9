/*
 * Checks the validation of gamepad mapping text, which sorts lines into accepted mappings and
 * rejections with a line number and a reason. One known good mapping serves as the base for the
 * tests of accepted and rejected text. Blank and comment lines must appear in neither list.
 */
using CityPatrol.Engine.Desktop.Input;

namespace CityPatrol.Desktop.Tests.Input;

public class GamepadMappingsTests
{
    /// <summary>
    /// A mapping is a 32-digit hexadecimal GUID, a name, key:value pairs and a platform, separated
    /// by commas; the trailing comma is allowed.
    /// </summary>
    private const string Pad =
        "03000000ffff00000100000000000000,City Patrol Test Pad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftshoulder:b4,rightshoulder:b5," +
        "leftx:a0,lefty:a1,rightx:a3,righty:a4,lefttrigger:a2,righttrigger:a5,dpup:h0.1,dpdown:h0.4,dpleft:h0.8,dpright:h0.2,platform:Linux,";

    [Fact]
    public void Good_lines_pass_and_comments_and_blank_lines_are_skipped()
    {
        // Mixes CRLF and LF endings and adds a line of spaces only. Comparing the first result
        // with Pad shows that the carriage return is stripped.
        var text = "# extra pads\n\n" + Pad + "\r\n" + Pad.Replace("Linux", "Mac OS X", StringComparison.Ordinal) + "\n   \n# end";

        var (valid, rejected) = GamepadMappings.Validate(text);

        Assert.Equal(2, valid.Count);
        Assert.Empty(rejected);
        Assert.Equal(Pad, valid[0]);
    }

    [Theory]
    [InlineData("03000000ffff0000010000000000000,Pad,a:b0,platform:Linux", "GUID")]          // 31 digits
    [InlineData("03000000ffff000001000000000000zz,Pad,a:b0,platform:Linux", "GUID")]
    [InlineData("03000000ffff00000100000000000000, ,a:b0,platform:Linux", "name")]
    [InlineData("03000000ffff00000100000000000000,Pad,a:b0", "platform")]
    [InlineData("03000000ffff00000100000000000000,Pad,a:b0,platform:Amiga", "Amiga")]
    [InlineData("03000000ffff00000100000000000000,Pad,a:button0,platform:Linux", "button0")]
    [InlineData("03000000ffff00000100000000000000,Pad,a,platform:Linux", "key:value")]
    [InlineData("03000000ffff00000100000000000000,Pad,platform:Linux", "no buttons")]
    [InlineData("just some text", "GUID")]
    public void Bad_lines_are_rejected_with_their_line_number_and_reason(string line, string reason)
    {
        var (valid, rejected) = GamepadMappings.Validate(Pad + "\n" + line + "\n");

        Assert.Single(valid);
        var (number, why) = Assert.Single(rejected);
        Assert.Equal(2, number);
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }

    [Fact]
    public void Inverted_and_half_axes_are_accepted()
    {
        // A sign may stand before the key or before the axis, and a trailing ~ marks an inverted
        // axis.
        var line = "03000000ffff00000200000000000000,Odd Pad,+leftx:a0,-leftx:a1,lefty:a2~,righttrigger:+a5,platform:Windows,";

        var (valid, rejected) = GamepadMappings.Validate(line);

        Assert.Single(valid);
        Assert.Empty(rejected);
    }
}
