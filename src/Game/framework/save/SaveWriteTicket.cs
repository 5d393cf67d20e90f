namespace Corvel;

/// <summary>A save's write handed to the writer thread: tells when the file holding it is on disk.</summary>
public readonly struct SaveWriteTicket
{
    private readonly long ticket;

    internal SaveWriteTicket(long ticket) => this.ticket = ticket;

    /// <summary>A save that was written before it was answered (or had nothing to write).</summary>
    public static SaveWriteTicket Written => default;

    /// <summary>Whether the write is over: on disk, or failed and reported (the store is then marked for the next save).</summary>
    public bool IsWritten => SaveController.IsWritten(ticket);

    /// <summary>Waits until the write is over; false when <paramref name="timeout"/> ran out first.</summary>
    public bool Wait(TimeSpan timeout) => SaveController.WaitForWrite(ticket, timeout);
}
