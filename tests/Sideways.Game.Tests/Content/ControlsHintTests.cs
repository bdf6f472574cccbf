/*
 * Follows the controls card of the City scene by running frames with a simulated F1 key, which a
 * test presses by setting the f1 field that the input hook copies into the input state.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class ControlsHintTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());
    private bool f1;

    public ControlsHintTests()
    {
        GameFixture.Fresh();
        Log.ToConsole = false;
        loop.InputHook = () => Input.State.SetKey(Key.F1, f1);
        GameContent.Register();
        SceneManager.LoadNow("City");
    }

    public void Dispose() => GameFixture.Fresh();

    private Image Card() => SceneObject.Find("Controls Hint")!.GetComponent<Image>()!;

    /// <summary>
    /// Time is counted in whole frames at 60 a second, so 8 seconds are 480 frames.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) loop.Frame();
    }

    [Fact]
    public void The_card_shows_at_the_start_fades_out_and_F1_brings_it_back()
    {
        Run(1f);
        Assert.True(Card().IsShown);
        Run(8f);
        Assert.False(Card().IsShown);
        // The second frame releases the key, so that the next press counts as a new one.
        f1 = true; loop.Frame(); f1 = false; loop.Frame();
        Assert.True(Card().IsShown);
        f1 = true; loop.Frame(); f1 = false; loop.Frame();
        Assert.False(Card().IsShown);
    }
}
