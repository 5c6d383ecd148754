namespace PowderRun.Tests.Platform.Devices;

/// <summary>The action table's rebinding: what is bound, swapped or refused, what is stored and read back, and the capture.</summary>
public sealed class ActionsTests : EngineTest
{
    static (Key, Key) keysOf(GameAction a) => (Actions.key(a, 0), Actions.key(a, 1));

    /// <summary>One frame with a key pressed (the capture reads it in the frame's action update).</summary>
    static void pressFrame(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.beginFrame();
        Input.simulate(k, false);
        Input.beginFrame();
    }

    [Theory]
    // a free key into an empty slot
    [InlineData(GameAction.Pause, 1, Key.K, BindOutcome.Bound, GameAction.Pause, Key.P, Key.K, GameAction.Pause, Key.P, Key.K)]
    // Backspace is back's, and back is read everywhere: confirm's Space goes to back in exchange
    [InlineData(GameAction.Confirm, 1, Key.Backspace, BindOutcome.Swapped, GameAction.Back, Key.Return, Key.Backspace, GameAction.Back, Key.Escape, Key.Space)]
    // A steers left; pause has nothing to give for it
    [InlineData(GameAction.Pause, 1, Key.A, BindOutcome.Refused, GameAction.SteerLeft, Key.P, Key.None, GameAction.SteerLeft, Key.A, Key.Left)]
    // steering and menu moves are never read in the same place: both keep Up
    [InlineData(GameAction.SteerLeft, 0, Key.Up, BindOutcome.Bound, GameAction.SteerLeft, Key.Up, Key.Left, GameAction.MenuUp, Key.Up, Key.W)]
    // the action's own other key: the two trade places
    [InlineData(GameAction.SteerLeft, 0, Key.Left, BindOutcome.Bound, GameAction.SteerLeft, Key.Left, Key.A, GameAction.SteerLeft, Key.Left, Key.A)]
    // Escape is never given away, nor taken from back
    [InlineData(GameAction.Confirm, 0, Key.Escape, BindOutcome.Refused, GameAction.Back, Key.Return, Key.Space, GameAction.Back, Key.Escape, Key.Backspace)]
    [InlineData(GameAction.Back, 0, Key.Q, BindOutcome.Refused, GameAction.Back, Key.Escape, Key.Backspace, GameAction.Back, Key.Escape, Key.Backspace)]
    [InlineData(GameAction.SteerLeft, 0, Key.A, BindOutcome.Unchanged, GameAction.SteerLeft, Key.A, Key.Left, GameAction.SteerLeft, Key.A, Key.Left)]
    public void AKeyIsBoundSwappedWithTheActionThatHadItOrRefused(GameAction action, int slot, Key key, BindOutcome outcome, GameAction other,
        Key key0, Key key1, GameAction checkedAction, Key checked0, Key checked1)
    {
        var r = Actions.bindKey(action, slot, key);
        Assert.Equal(outcome, r.outcome);
        Assert.Equal(other, r.other);
        Assert.Equal(key, r.input);
        Assert.Equal((key0, key1), keysOf(action));
        Assert.Equal((checked0, checked1), keysOf(checkedAction));
        // only what changed is stored, and a fresh read of the store gives the same table
        Assert.Equal(outcome is BindOutcome.Bound or BindOutcome.Swapped, Prefs.HasKey(Actions.STORE_PREFIX + action));
        Actions.reset();
        Assert.Equal((key0, key1), keysOf(action));
        Assert.Equal((checked0, checked1), keysOf(checkedAction));
    }

    [Theory]
    [InlineData(GameAction.Confirm, PadButton.B, BindOutcome.Swapped, GameAction.Back, GameAction.Back, PadButton.A)]
    // the pause button also moves through the menus: never read in the same place
    [InlineData(GameAction.MenuNext, PadButton.Start, BindOutcome.Bound, GameAction.MenuNext, GameAction.Pause, PadButton.Start)]
    [InlineData(GameAction.Fullscreen, PadButton.A, BindOutcome.Refused, GameAction.Confirm, GameAction.Confirm, PadButton.A)]
    // the pad's Back button is back's for good, as Escape is
    [InlineData(GameAction.Confirm, PadButton.Back, BindOutcome.Refused, GameAction.Back, GameAction.Confirm, PadButton.A)]
    public void APadButtonFollowsTheSameRules(GameAction action, PadButton button, BindOutcome outcome, GameAction other, GameAction checkedAction, PadButton checkedHas)
    {
        var before = Actions.padButton(action);
        var r = Actions.bindPad(action, button);
        Assert.Equal(outcome, r.outcome);
        Assert.Equal(other, r.other);
        Assert.Equal(outcome == BindOutcome.Refused ? before : button, Actions.padButton(action));
        Assert.Equal(checkedHas, Actions.padButton(checkedAction));
    }

    [Fact]
    public void ThePadsBackButtonGoesBackWhateverButtonBackIsBoundTo()
    {
        Actions.bindPad(GameAction.Back, PadButton.Y);
        Input.simulatePad(PadButton.Back, true);
        Assert.True(Actions.pressed(GameAction.Back) && Actions.held(GameAction.Back));
        Actions.consume(GameAction.Back);
        Assert.False(Actions.pressed(GameAction.Back) || Input.GetPadButtonDown(PadButton.Back));
        Assert.False(Actions.pressed(GameAction.Confirm));
    }

    [Fact]
    public void TheReboundKeyIsTheActionsAndRestoringTheDefaultsForgetsEveryChange()
    {
        Actions.bindKey(GameAction.Pause, 0, Key.K);
        Actions.bindPad(GameAction.Confirm, PadButton.X);
        Assert.False(Actions.allDefault);
        Input.simulate(Key.P, true);
        Assert.False(Actions.pressed(GameAction.Pause) || Actions.held(GameAction.Pause));
        Input.simulate(Key.P, false);
        Input.beginFrame();
        Input.simulate(Key.K, true);
        Assert.True(Actions.pressed(GameAction.Pause) && Actions.held(GameAction.Pause));
        Input.simulate(Key.K, false);
        Input.beginFrame();

        int before = Actions.version;
        Actions.restoreDefaults();
        Assert.NotEqual(before, Actions.version);
        Assert.True(Actions.allDefault);
        Assert.DoesNotContain(Actions.all, a => Prefs.HasKey(Actions.STORE_PREFIX + a));
        Assert.Equal((Key.P, Key.None), keysOf(GameAction.Pause));
        Assert.Equal(PadButton.A, Actions.padButton(GameAction.Confirm));
    }

    [Theory]
    [InlineData("K")]
    [InlineData("K,K|")]
    [InlineData("K,Nope|A")]
    [InlineData("K,|7")]
    [InlineData("5,|A")]
    [InlineData("K,L,M|A")]
    [InlineData("")]
    public void AnUnreadableStoredBindingKeepsThatActionsDefaultsOnly(string stored)
    {
        Prefs.SetString(Actions.STORE_PREFIX + GameAction.Confirm, stored);
        Prefs.SetString(Actions.STORE_PREFIX + GameAction.Pause, "K,|Y");
        Actions.reset();
        Assert.Equal((Key.Return, Key.Space), keysOf(GameAction.Confirm));
        Assert.Equal(PadButton.A, Actions.padButton(GameAction.Confirm));
        Assert.Equal((Key.K, Key.None), keysOf(GameAction.Pause));
        Assert.Equal(PadButton.Y, Actions.padButton(GameAction.Pause));
    }

    [Fact]
    public void ACaptureTakesTheNextKeyOrButtonAndEscapeCancelsItWithoutReachingTheScreen()
    {
        var results = new List<BindResult>();
        Actions.beginCapture(GameAction.Pause, 1, results.Add);
        Assert.True(Actions.capturing);
        frames(3);
        Assert.Empty(results);
        pressFrame(Key.J);
        Assert.False(Actions.capturing);
        Assert.Equal(BindOutcome.Bound, Assert.Single(results).outcome);
        Assert.Equal((Key.P, Key.J), keysOf(GameAction.Pause));

        // Escape ends the capture and is used up: nothing later in the frame sees it
        bool escapeSeen = false;
        Actions.beginCapture(GameAction.Pause, 0, results.Add);
        Input.simulate(Key.Escape, true);
        frames(1);
        escapeSeen = Input.GetKeyDown(Key.Escape) || Actions.pressed(GameAction.Back);
        Input.beginFrame();
        Input.simulate(Key.Escape, false);
        Input.beginFrame();
        Assert.False(escapeSeen);
        Assert.False(Actions.capturing);
        Assert.Equal(BindOutcome.Unchanged, results[^1].outcome);
        Assert.Equal((Key.P, Key.J), keysOf(GameAction.Pause));

        // the pad slot waits for a button, not a key
        Actions.beginCapture(GameAction.Pause, Actions.KEY_SLOTS, results.Add);
        pressFrame(Key.M);
        Assert.True(Actions.capturing);
        Input.simulatePad(PadButton.Y, true);
        frames(1);
        Input.beginFrame();
        Input.simulatePad(PadButton.Y, false);
        Assert.False(Actions.capturing);
        Assert.Equal(PadButton.Y, Actions.padButton(GameAction.Pause));
        Assert.Equal((Key.P, Key.J), keysOf(GameAction.Pause));
    }
}
