using System.Runtime.InteropServices;

namespace Beamstride;

/// <summary>
/// Turns Ctrl+C, SIGTERM and a closed terminal into an orderly end, as closing the window is: the
/// frame loop sees <see cref="Requested"/>, stops, saves and writes its summary. A second signal of
/// the same kind ends the process at once, for a session that no longer reaches its loop.
/// </summary>
internal sealed class TerminationRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signal;

    public TerminationRequest()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; those it lacks end the process as usual.
            }
        }
    }

    /// <summary>True once a signal asked the session to end.</summary>
    public bool Requested => _signal is not null;

    /// <summary>The signal that asked, such as "SIGTERM", or null.</summary>
    public string? Signal => _signal;

    private void OnSignal(PosixSignalContext context)
    {
        var name = context.Signal switch
        {
            PosixSignal.SIGINT => "SIGINT",
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGHUP => "SIGHUP",
            _ => context.Signal.ToString(),
        };

        if (_signal is null)
        {
            _signal = name;
            context.Cancel = true;
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
