using System.Numerics;
using Lintas.Desktop;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>The screenshot runs' replayed input: what a command line asks for, and where a drag's pointer is.</summary>
public sealed class InjectedInputTests
{
    [Theory]
    [InlineData("click:10,20@5", true)]
    [InlineData("key:Comma@3", true)]
    [InlineData("drag:500,300>880,320@800", true)]
    [InlineData("drag:500,300@800", false)]
    [InlineData("drag:500,300>-1,2@8", false)]
    [InlineData("click:10,20@0", false)]
    [InlineData("click:NaN,20@4", false)]
    [InlineData("key:NoSuchKey@3", false)]
    [InlineData("wheel:4@20", true)]
    [InlineData("wheel:-2.5@20", true)]
    [InlineData("wheel:0@20", false)]
    [InlineData("wheel:@20", false)]
    public void Events_parse_only_in_their_documented_forms(string text, bool valid) =>
        Assert.Equal(valid, InjectedClick.TryParse(text, out _));

    [Fact]
    public void A_drag_holds_the_button_while_the_pointer_moves_evenly_to_its_end()
    {
        Assert.True(InjectedClick.TryParse("drag:100,200>400,260@10", out var drag));
        Assert.Equal(InjectedClick.DragFrames, drag.Held);
        Assert.Equal(new Vector2(100, 200), drag.PointerAt(0));
        Assert.Equal(new Vector2(400, 260), drag.PointerAt(InjectedClick.DragFrames - 1));
        var middle = drag.PointerAt((InjectedClick.DragFrames - 1) / 2);
        Assert.InRange(middle.X, 240f, 260f);

        Assert.True(InjectedClick.TryParse("click:7,8@2", out var click));
        Assert.Equal((InjectedClick.HoldFrames, new Vector2(7, 8)), (click.Held, click.PointerAt(1)));
        Assert.Equal(Key.None, click.Key);
    }
}
