namespace Corvel;

/// <summary>One step of the loading sequence. Completion happens at most once.</summary>
public class LoadingTask
{
    public bool IsActive { get; private set; }

    public bool IsFinished { get; private set; }

    public CompleteStatus Status { get; private set; }

    public event Action<CompleteStatus>? OnTaskCompleted;

    /// <summary>Starts the task. A failure inside the start completes it as <see cref="CompleteStatus.Failed"/>.</summary>
    public void Activate()
    {
        IsActive = true;
        try
        {
            OnTaskActivated();
        }
        catch (Exception e)
        {
            Initializer.HostObject?.World.Log.Error($"[Loading]: Loading task {GetType().Name} failed: {e.Message}");
            if (!IsFinished) CompleteTask(CompleteStatus.Failed);
        }
    }

    public void CompleteTask(CompleteStatus status)
    {
        if (IsFinished) return;
        Status = status;
        IsFinished = true;
        OnTaskCompleted?.Invoke(status);
    }

    protected virtual void OnTaskActivated() { }
}
