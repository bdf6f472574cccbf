using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Bench;

internal sealed class SceneSwitchBench : IBench
{
    public string Name => "scene-switch";

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        GameContent.Register();
        Services.Prefs = new Prefs();
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadNow("City");
            Console.WriteLine($"   City build+activate: {sw.Elapsed.TotalMilliseconds:F1} ms");
        }
        Log.ToConsole = true;
    }
}
