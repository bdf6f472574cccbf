using System.Runtime.InteropServices;

namespace Sideways.Engine;

/// <summary>
/// SIGTERM (a desktop logging out), SIGINT (Ctrl+C) and SIGHUP (the terminal closing) end the run the way a quit does: the frame loop stops
/// at the end of its frame, progress is saved, the report written and the exit code is 0. A second signal
/// while that is under way ends the process at once, for a game that no longer answers.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration?[] registrations;
    private volatile string? received;

    public StopSignals()
    {
        registrations = OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()
            ? []
            : [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT), Register(PosixSignal.SIGHUP)];
    }

    /// <summary>The name of the signal that asked the run to stop, or null.</summary>
    public string? Received => received;

    private PosixSignalRegistration? Register(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, OnSignal); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { return null; }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (received is not null) return; // the second one terminates as usual
        received = context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGINT => "SIGINT",
            _ => "SIGHUP",
        };
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r?.Dispose();
    }
}
