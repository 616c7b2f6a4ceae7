/*
 * Guards the key and button tables against one press firing two actions. It compares the on-board
 * bindings and the winch constants with lists of driving keys kept here by hand, without running
 * an engine. A driving key added elsewhere is covered only once it is also added to these lists.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public class KeyConflictTests
{
    /// <summary>The keys the train's own controls read; an on-board binding on one of them would fire two actions.</summary>
    static readonly Key[] TrainKeys = [Key.W, Key.S, Key.UpArrow, Key.DownArrow, Key.E, Key.Q, Key.Space, Key.R, Key.H, Key.Tab, Key.C];

    [Fact]
    public void No_on_board_key_is_also_a_train_control_key()
    {
        foreach (var b in OnBoardKeys.Bindings)
            Assert.DoesNotContain(b.Key, TrainKeys);
    }

    [Fact]
    public void No_two_on_board_bindings_share_a_key_or_a_pad_button()
    {
        // A shared key would make the distinct count smaller than the number of bindings. Bindings
        // without a pad button are left out below, as their nulls would count as duplicates of
        // each other.
        Assert.Equal(OnBoardKeys.Bindings.Count, OnBoardKeys.Bindings.Select(b => b.Key).Distinct().Count());
        var pads = OnBoardKeys.Bindings.Where(b => b.Pad is not null).Select(b => b.Pad).ToList();
        Assert.Equal(pads.Count, pads.Distinct().Count());
    }

    /// <summary>The keys a road vehicle drives with (control/RoadCarKeys.cs).</summary>
    static readonly Key[] RoadKeys = [Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Space, Key.H, Key.C, Key.Tab];

    [Theory]
    [InlineData(Lintas.Control.winchScript.ReelKey)]
    [InlineData(Lintas.Control.winchScript.PayOutKey)]
    [InlineData(Lintas.Control.winchScript.ReleaseKey)]
    public void The_winch_keys_are_no_driving_or_on_board_key(Key key)
    {
        Assert.DoesNotContain(key, RoadKeys);
        Assert.DoesNotContain(key, TrainKeys);
        Assert.DoesNotContain(OnBoardKeys.Bindings, b => b.Key == key);
    }

    [Fact]
    public void The_winch_buttons_are_no_driving_or_on_board_button()
    {
        var used = OnBoardKeys.Bindings.Where(b => b.Pad is not null).Select(b => (int)b.Pad!).ToList();
        // B and the two triggers are not on-board bindings, so they are added by hand as buttons
        // already taken.
        used.AddRange([(int)PadButton.B, (int)PadButton.LeftTrigger, (int)PadButton.RightTrigger]);
        foreach (var button in new[] { Lintas.Control.winchScript.ReelButton, Lintas.Control.winchScript.PayOutButton, PadButton.A })
            Assert.DoesNotContain((int)button, used);
    }
}
