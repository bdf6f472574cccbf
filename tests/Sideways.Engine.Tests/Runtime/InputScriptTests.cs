/*
 * Checks the text format of input scripts: a time in seconds, an action word and that action's own
 * arguments on one line. InputScript.Parse returns the actions it could read and hands back a list
 * of errors, so the tests look at both. Good lines must give the expected action and no error, and
 * malformed ones an error that carries their line number.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Runtime;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("0 key-down W", ScriptActionKind.KeyDown, "", "W")]
    [InlineData("1.5 key-up LeftShift", ScriptActionKind.KeyUp, "", "LeftShift")]
    [InlineData("2 key-down 7", ScriptActionKind.KeyDown, "", "D7")]
    [InlineData("0 click Play Button", ScriptActionKind.Click, "Play Button", "None")]
    [InlineData("0 press  Gas   Pedal ", ScriptActionKind.Press, "Gas   Pedal", "None")]
    [InlineData("0 release Gas", ScriptActionKind.Release, "Gas", "None")]
    [InlineData("3 scene City", ScriptActionKind.Scene, "City", "None")]
    [InlineData("3 screenshot out/shot one.png  # after the load", ScriptActionKind.Screenshot, "out/shot one.png", "None")]
    public void Good_lines_parse_to_their_action(string line, ScriptActionKind kind, string target, string key)
    {
        // Names keep their inner spaces but lose those at the ends, and a trailing # comment is
        // cut off: ' Gas   Pedal ' becomes 'Gas   Pedal'.
        var script = InputScript.Parse(line, out var errors);
        Assert.Empty(errors);
        var a = Assert.Single(script.Actions);
        Assert.Equal(kind, a.Kind);
        Assert.Equal(target, a.Target);
        // Actions without a key carry None. A bare digit is accepted for its key, so 7 gives D7.
        Assert.Equal(Enum.Parse<Key>(key), a.Key);
    }

    [Theory]
    // object name, operation, argument: the name may hold spaces and the argument may hold a dot
    [InlineData("0 call Settings Panel GameSettings.SetQuality 3", "Settings Panel", "GameSettings", "SetQuality", "3")]
    [InlineData("0 call Admob AdsManager.ShowRewardedAd", "Admob", "AdsManager", "ShowRewardedAd", null)]
    [InlineData("0 call Car Body CarPhysics.SetGrip 0.75", "Car Body", "CarPhysics", "SetGrip", "0.75")]
    [InlineData("0 call Menu.Root MainMenu.Open", "Menu.Root", "MainMenu", "Open", null)]
    [InlineData("0 call Label Text.SetText a.b", "Label", "Text", "SetText", "a.b")]
    public void Calls_are_read_from_the_right(string line, string target, string component, string operation, string? argument)
    {
        // In 'Label Text.SetText a.b' the last word is the argument although it has a dot. In
        // 'Menu.Root MainMenu.Open' the last word must be the operation, since reading it as an
        // argument would leave no object name.
        var a = Assert.Single(InputScript.Parse(line, out var errors).Actions);
        Assert.Empty(errors);
        Assert.Equal((ScriptActionKind.Call, target, component, operation, argument), (a.Kind, a.Target, a.Component, a.Operation, a.Argument));
    }

    [Fact]
    public void Pointer_lines_keep_their_canvas_position_and_actions_are_ordered_by_time()
    {
        // The lines are out of time order, and one ends in a carriage return that must not spoil
        // its number. The two actions at 1 s keep their order in the text, down before drag.
        var script = InputScript.Parse("# a drag\n\n2 pointer-up 300 40\n1 pointer-down 100.5 40\r\n1 pointer-drag 200 40\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal([ScriptActionKind.PointerDown, ScriptActionKind.PointerDrag, ScriptActionKind.PointerUp], script.Actions.Select(a => a.Kind));
        Assert.Equal((100.5f, 40f, 4), (script.Actions[0].X, script.Actions[0].Y, script.Actions[0].Line));
    }

    [Fact]
    public void A_set_line_keeps_a_spaced_object_name_and_its_value()
    {
        // The last word is the value and everything between it and 'set' is the name; the number
        // is kept in X.
        var a = Assert.Single(InputScript.Parse("2 set View distance 650.5", out var errors).Actions);
        Assert.Empty(errors);
        Assert.Equal((ScriptActionKind.Set, "View distance", 650.5f), (a.Kind, a.Target, a.X));
    }

    /// <summary>
    /// Comments are cut before arguments are checked, so '1 scene # no name' has no scene name.
    /// 'Panel Open 3' fails because no word has the Component.Operation form.
    /// </summary>
    [Theory]
    [InlineData("soon key-down W", "'soon' is not a time")]
    [InlineData("-1 key-down W", "'-1' is not a time")]
    [InlineData("1", "an action is missing")]
    [InlineData("1 jump", "unknown action 'jump'")]
    [InlineData("1 key-down Shift", "unknown key 'Shift'")]
    [InlineData("1 key-down", "key-down needs one key name")]
    [InlineData("1 key-up A B", "key-up needs one key name")]
    [InlineData("1 click", "click needs an object name")]
    [InlineData("1 call Panel", "call needs")]
    [InlineData("1 call Panel.Open", "call needs")]
    [InlineData("1 call Panel Open 3", "call needs")]
    [InlineData("1 pointer-down 10", "pointer-down needs two numbers")]
    [InlineData("1 pointer-up ten 10", "pointer-up needs two numbers")]
    [InlineData("1 scene # no name", "scene needs a scene name")]
    [InlineData("1 screenshot", "screenshot needs a file name")]
    [InlineData("1 set Volume", "set needs: <object name> <value>")]
    [InlineData("1 set Volume loud", "set needs a number, not 'loud'")]
    public void Malformed_lines_are_reported_with_their_line_number(string line, string what)
    {
        // The bad line comes third, after a comment and a good line, so the reported number must
        // count both. A single error also shows that the good line raised none.
        InputScript.Parse("# header\n0 key-down W\n" + line + "\n", out var errors);
        var error = Assert.Single(errors);
        Assert.StartsWith("input script line 3: ", error);
        Assert.Contains(what, error);
    }

    [Fact]
    public void Every_malformed_line_is_reported()
    {
        // Parsing goes on after the first error and past the good second line, and the errors come
        // back in line order.
        InputScript.Parse("1 fly\n0 key-down W\n2 key-down Nope", out var errors);
        Assert.Equal(["input script line 1: unknown action 'fly'", "input script line 3: unknown key 'Nope'"], errors);
    }
}
