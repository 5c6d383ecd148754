using Microsoft.Extensions.Logging;

namespace PowderRun.RankingServer;

/// <summary>Hands each log line to one callback: the console for the stand-alone service, the game's log when embedded.</summary>
sealed class SinkLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName.StartsWith("PowderRun", StringComparison.Ordinal));

    public void Dispose() { }

    sealed class SinkLogger(Action<string> sink, bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        // The framework's own chatter (request lines, routing) stays out unless something goes wrong.
        public bool IsEnabled(LogLevel level) => level >= (ours ? LogLevel.Information : LogLevel.Warning) && level != LogLevel.None;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(level)) return;
            string text = formatter(state, exception);
            if (exception != null && level >= LogLevel.Error) text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            try { sink(level >= LogLevel.Warning ? level.ToString().ToLowerInvariant() + ": " + text : text); }
            catch (Exception) { /* a broken sink must not take requests down with it */ }
        }
    }
}
