using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavir.Server;

/// <summary>
/// Counts the connections Kestrel refused at its connection limit (its "kestrel.rejected_connections"
/// counter) and says them at most once a minute, naming the limit.
/// </summary>
internal static class RejectedConnections
{
    public static void Watch(WebApplication app, long? limit)
    {
        if (limit is null) return;
        var factory = app.Services.GetService<IMeterFactory>();
        var log = new FailureLog(line => app.Logger.LogWarning("{Line}", line));
        var refused = new InvalidOperationException($"connections refused at the limit of {limit} open connections (Kavir:MaxConnections)");
        var listener = new MeterListener
        {
            InstrumentPublished = (instrument, l) =>
            {
                // Only this server's Kestrel: tests and the launcher may run several servers in one process.
                if (instrument.Name == "kestrel.rejected_connections" && (factory is null || ReferenceEquals(instrument.Meter.Scope, factory)))
                    l.EnableMeasurementEvents(instrument);
            },
        };
        listener.SetMeasurementEventCallback<long>((_, value, _, _) =>
        {
            for (long i = 0; i < value; i++) log.Note("Kavir server", refused);
        });
        listener.Start();
        app.Lifetime.ApplicationStopped.Register(listener.Dispose);
    }
}
