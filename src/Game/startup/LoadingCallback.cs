/*
 * Matches LoadingGraphics.OnLoading, which shows the message and ignores the state.
 */
namespace Corvel;

public delegate void LoadingCallback(float state, string message);
