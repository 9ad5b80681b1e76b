namespace Kavir.Engine.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: console and a file in the data folder.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
    void Info(string message) => Write(LogLevel.Info, message);
    void Warn(string message) => Write(LogLevel.Warning, message);
    void Error(string message) => Write(LogLevel.Error, message);
}
