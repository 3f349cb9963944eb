/*
 * Grades a log line for the sinks; LogHub keeps only the text.
 */
namespace Edgewise.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
