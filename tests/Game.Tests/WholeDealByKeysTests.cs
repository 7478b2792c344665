/*
 * Plays one complete deal in a full `Dealership` without touching the pointer, once for each input
 * device. `Player` turns a `Control` into the device's key, button or stick movement, so the test
 * body is the same for all three. The steps depend on each other: each press acts on the screen
 * the one before it opened, and the waits between them let that screen arrive. Coins, garage and
 * level number are checked along the way.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// A whole deal without the pointer: start the level, buy the seller's car, repair its body by holding the confirm
/// key, sell it on the sale card and go back to the lot, by the keyboard and by a scripted gamepad.
/// </summary>
public sealed class WholeDealByKeysTests
{
    public enum Device { Keyboard, PadButtons, PadStick }

    /// <summary>One device's way of giving each control.</summary>
    private sealed class Player(HeadlessHost host, Device device)
    {
        /// <summary>
        /// The stick stands in for Right alone; every other control of PadStick falls through to
        /// the pad's buttons.
        /// </summary>
        public void Press(Control control)
        {
            if (device == Device.Keyboard)
            {
                host.Keys.Press(KeyOf(control));
            }
            else if (device == Device.PadStick && control is Control.Right)
            {
                host.Pad.Lean(new Vector2(1, 0));
                // The stick is brought back to the centre, so that the lean counts as one press
                // and is not held into the next step.
                host.Pad.Lean(Vector2.Zero);
            }
            else
            {
                host.Pad.Press(ButtonOf(control));
            }
        }

        /// <summary>
        /// On the keyboard the hold uses Space while a press of Confirm uses Enter, so the deal
        /// covers both keys. The pad uses A for both.
        /// </summary>
        public void HoldConfirm(bool down)
        {
            if (device == Device.Keyboard)
            {
                if (down) host.Keys.Hold(Key.Space); else host.Keys.Release(Key.Space);
            }
            else if (down) host.Pad.Hold(PadButton.A);
            else host.Pad.Release(PadButton.A);
        }

        /// <summary>
        /// Covers just the controls this deal needs; any other throws, so a new step must be mapped
        /// here and in `ButtonOf`.
        /// </summary>
        private static Key KeyOf(Control control) => control switch
        {
            Control.Confirm => Key.Enter,
            Control.Back => Key.Escape,
            Control.Right => Key.Right,
            Control.Repair => Key.R,
            Control.Sell => Key.S,
            _ => throw new ArgumentOutOfRangeException(nameof(control)),
        };

        private static PadButton ButtonOf(Control control) => control switch
        {
            Control.Confirm => PadButton.A,
            Control.Back => PadButton.B,
            Control.Right => PadButton.Right,
            Control.Repair => PadButton.X,
            Control.Sell => PadButton.RightBumper,
            _ => throw new ArgumentOutOfRangeException(nameof(control)),
        };
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.PadButtons)]
    [InlineData(Device.PadStick)]
    public void A_deal_is_bought_repaired_and_sold_without_the_pointer(Device device)
    {
        using var folder = new TempFolder();
        // The seed must be in the folder before the game opens, since the game reads its state
        // from there.
        Dealership.Seed(folder, row: 1, levelNumber: 3, coins: 4000);
        using Dealership game = Dealership.Open(folder);
        var player = new Player(game.Host, device);
        int asking = game.Row(1).carProfile.askingPrice;

        player.Press(Control.Confirm);
        game.WaitForDeal();
        player.Press(Control.Right);
        // Right took the seller's offer, and the price leaves the balance at once, before the
        // workshop opens.
        Assert.Equal(4000 - asking, game.Coins);
        game.WaitForWorkshop();
        game.Host.RunFor(1);

        player.Press(Control.Repair);
        game.Host.RunFor(0.3);
        Assert.True(game.Workshop.m_IsBodyRepairStarted);
        player.HoldConfirm(true);
        // Long enough for every repair step, with half a second to spare.
        game.Host.RunFor(WorkshopUI.BodySteps * WorkshopUI.StepSeconds + 0.5);
        Assert.Equal(WorkshopUI.BodySteps, game.Workshop.m_Counter);
        player.HoldConfirm(false);
        game.Host.StepFrames(2);
        // Kept for later: the sale empties the garage, and the payment is checked against this
        // car's restored value.
        CarProfile repaired = Assert.Single(game.Game.GetAllSavedCarasAList());
        Assert.Equal((5, true), (repaired.bodyMeter, repaired.isPolished));

        player.Press(Control.Sell);
        Assert.True(game.Workshop.IsSaleCardOpen);
        game.Host.RunFor(0.5);
        player.Press(Control.Confirm);
        game.Host.RunFor(1);
        Assert.Equal(4000 - asking + repaired.GetRestoredValue(), game.Coins);
        Assert.Empty(game.Game.GetAllSavedCarasAList());

        // Back has to leave the workshop and end level 3 without being taken as a request to quit
        // the game.
        player.Press(Control.Back);
        game.WaitForLevelEnd(3);
        Assert.False(game.Workshop.IsOpen);
        Assert.Equal(4, game.LevelNumber);
        Assert.False(game.Engine.QuitRequested);
    }
}
