using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The controls page: one button per driving action showing its key. Clicking a button waits for the next key;
/// a key that another action holds asks whether to swap the two; the choice is stored at once.
/// </summary>
public sealed class KeyRebinder : Behaviour
{
    /// <summary>One button per entry of <see cref="KeyBindings.Actions"/>, in that order.</summary>
    public Button[] KeyButtons = [];
    /// <summary>Shows what the page waits for ("Press a key for Handbrake") or the swap question.</summary>
    public Label? Prompt;
    /// <summary>Shown with the swap question.</summary>
    public SceneObject? SwapChoice;

    /// <summary>The action waiting for a key, or -1.</summary>
    public int Waiting { get; private set; } = -1;
    /// <summary>The key that waits for the swap answer.</summary>
    public Key Pending { get; private set; }

    private readonly Label?[] captions = new Label?[KeyBindings.Actions.Length];
    private readonly Key[] shown = new Key[KeyBindings.Actions.Length];

    private static bool Turkish => Services.Prefs.GetInt(PrefKeys.Language) == 0;

    protected override void OnStart()
    {
        for (int i = 0; i < KeyButtons.Length && i < captions.Length; i++)
        {
            int action = i;
            KeyButtons[i].Clicked += () => Listen(action);
            captions[i] = KeyButtons[i].SceneObject.GetComponentInChildren<Label>();
        }
        SwapChoice?.SetActive(false);
        Refresh(force: true);
        SetPrompt("");
    }

    /// <summary>Waits for the next key for an action.</summary>
    public void Listen(int action)
    {
        if ((uint)action >= (uint)KeyBindings.Actions.Length) return;
        Waiting = action;
        Pending = Key.None;
        SwapChoice?.SetActive(false);
        var a = KeyBindings.Actions[action];
        SetPrompt(Turkish ? $"{a.Turkish} için bir tuşa basın (Esc: vazgeç)" : $"Press a key for {a.English} (Esc cancels)");
    }

    /// <summary>Chooses a key for the waiting action, as a key press would.</summary>
    public void Choose(Key key)
    {
        if (Waiting < 0 || Pending != Key.None) return;
        if (KeyBindings.IsReserved(key))
        {
            SetPrompt(Turkish ? $"{KeyNames.Name(key)} değiştirilemez; başka bir tuş seçin" : $"{KeyNames.Name(key)} cannot be used; pick another key");
            return;
        }
        int other = KeyBindings.ActionOf(key);
        if (other >= 0 && other != Waiting)
        {
            Pending = key;
            SwapChoice?.SetActive(true);
            var o = KeyBindings.Actions[other];
            SetPrompt(Turkish ? $"{KeyNames.Name(key)} şu an {o.Turkish} tuşu. Değiştirilsin mi?" : $"{KeyNames.Name(key)} is already {o.English}. Swap the two?");
            return;
        }
        KeyBindings.Bind(Waiting, key, swap: false);
        Done();
    }

    /// <summary>The answer to the swap question: the other action takes this one's old key.</summary>
    public void Swap()
    {
        if (Waiting < 0 || Pending == Key.None) return;
        KeyBindings.Bind(Waiting, Pending, swap: true);
        Done();
    }

    public void CancelWaiting()
    {
        Waiting = -1;
        Pending = Key.None;
        SwapChoice?.SetActive(false);
        SetPrompt("");
    }

    /// <summary>Escape while waiting cancels the wait instead of closing the panel.</summary>
    public bool ConsumeEscape()
    {
        if (Waiting < 0) return false;
        CancelWaiting();
        return true;
    }

    public void ResetToDefaults()
    {
        CancelWaiting();
        KeyBindings.ResetToDefaults();
        KeyBindings.Save(Services.Prefs);
        Refresh(force: false);
    }

    private void Done()
    {
        KeyBindings.Save(Services.Prefs);
        CancelWaiting();
        Refresh(force: false);
    }

    protected override void OnTick()
    {
        if (Waiting >= 0 && Pending == Key.None)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                // Escape is the panel's; Enter and the arrows move through it.
                if (k is Key.Escape or Key.Enter || !Input.GetPhysicalKeyDown(k)) continue;
                Choose(k);
                break;
            }
        }
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        for (int i = 0; i < captions.Length; i++)
        {
            var key = KeyBindings.Bound(i);
            if (!force && key == shown[i]) continue;
            shown[i] = key;
            if (captions[i] is { } label) label.Text = KeyNames.Name(key);
        }
    }

    private void SetPrompt(string text)
    {
        if (Prompt is not null && Prompt.Text != text) Prompt.Text = text;
    }
}
