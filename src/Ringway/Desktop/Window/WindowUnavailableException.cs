/*
 * Gives one kind of failure its own type, for catching apart.
 */
namespace Ringway.Desktop;

sealed class WindowUnavailableException(string message) : Exception(message);
