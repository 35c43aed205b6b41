/*
 * Checks that text typed between frames is joined in order for the next frame only, so a frame
 * without typing reads an empty string.
 */
using StarTrace.Runtime.Hosting;

namespace StarTrace.Runtime.Tests.Input;

public sealed class TypedTextTests
{
    [Fact]
    public void What_is_typed_between_two_frames_is_that_frame_s_text_in_order_without_control_characters()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var input = world.Input;

        input.TypeText("Le");
        // Only the "a" survives; backspace, carriage return and bell are dropped.
        input.TypeText("a\b\r\u0007");
        input.TypeText("ن");
        host.Frame();
        Assert.Equal("Leaن", input.TypedText);
        Assert.True(input.Changed);

        host.Frame();
        Assert.Equal("", input.TypedText);
    }
}
