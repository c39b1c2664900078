using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>
/// The run's SMB sessions, a few per host and login, logged in once and handed out to one caller
/// at a time. A session that broke is thrown away; one that sat idle too long is closed rather
/// than trusted. Several per host because SMBLibrary waits for each answer before it asks again:
/// one session reads about 1 GB/s on loopback, and reads ahead on a few at once go further.
/// </summary>
internal sealed class SmbSessions : IDisposable
{
    public const int PerHost = 4;
    static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(2);

    readonly TimeSpan connectTimeout, responseTimeout;
    readonly Dictionary<string, Slot> slots = new();
    bool disposed;

    public SmbSessions(TimeSpan connectTimeout, TimeSpan responseTimeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(connectTimeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(responseTimeout, TimeSpan.Zero);
        this.connectTimeout = connectTimeout;
        this.responseTimeout = responseTimeout;
    }

    /// <summary>How long a caller waits for a session of a busy host before it gives up.</summary>
    TimeSpan WaitLimit => 2 * (connectTimeout + responseTimeout) + TimeSpan.FromSeconds(10);

    sealed class Slot
    {
        public readonly SemaphoreSlim Free = new(PerHost, PerHost);
        public readonly Stack<SmbSession> Idle = new();
    }

    /// <summary>Runs the work on a session of the address's host and login (both resolved by the caller), on this thread.</summary>
    public T Use<T>(SmbAddress login, Func<SmbSession, T> work)
    {
        Slot slot = SlotOf(login);
        if (!slot.Free.Wait(WaitLimit)) throw Busy(login);
        try { return Run(slot, login, work); }
        finally { slot.Free.Release(); }
    }

    /// <summary>As <see cref="Use"/>, waiting for a free session without holding a thread; the work runs on the thread pool.</summary>
    public async Task<T> UseAsync<T>(SmbAddress login, Func<SmbSession, T> work, CancellationToken cancel)
    {
        Slot slot = SlotOf(login);
        if (!await slot.Free.WaitAsync(WaitLimit, cancel).ConfigureAwait(false)) throw Busy(login);
        try { return await Task.Run(() => Run(slot, login, work), CancellationToken.None).ConfigureAwait(false); }
        finally { slot.Free.Release(); }
    }

    static SmbFailure Busy(SmbAddress login) => new(SmbProblem.TimedOut, $"every session to {login.Host} stayed busy");

    /// <summary>
    /// A session kept from before may have died while idle (the server restarted): when it breaks
    /// at once, the work runs once more on a fresh one.
    /// </summary>
    T Run<T>(Slot slot, SmbAddress login, Func<SmbSession, T> work)
    {
        SmbSession? kept = TakeIdle(slot);
        if (kept is not null)
        {
            try
            {
                T result = work(kept);
                GiveBack(slot, kept);
                return result;
            }
            catch (Exception e) when (!kept.Polite && e is not OutOfMemoryException)
            {
                kept.Dispose();
            }
            catch
            {
                GiveBack(slot, kept);
                throw;
            }
        }
        SmbSession fresh = SmbSession.Open(login, connectTimeout, responseTimeout);
        try
        {
            T result = work(fresh);
            GiveBack(slot, fresh);
            return result;
        }
        catch
        {
            GiveBack(slot, fresh);
            throw;
        }
    }

    SmbSession? TakeIdle(Slot slot)
    {
        lock (slots)
        {
            while (slot.Idle.TryPop(out SmbSession? s))
            {
                if (s.Polite && Environment.TickCount64 - s.IdleSince < IdleLimit.TotalMilliseconds) return s;
                s.Dispose();
            }
            return null;
        }
    }

    void GiveBack(Slot slot, SmbSession session)
    {
        lock (slots)
        {
            if (session.Polite && !disposed)
            {
                session.IdleSince = Environment.TickCount64;
                slot.Idle.Push(session);
                return;
            }
        }
        session.Dispose();
    }

    Slot SlotOf(SmbAddress login)
    {
        // The password is part of the key: a login that changed never reuses the old one's sessions.
        string key = string.Join('\n', login.Host.ToLowerInvariant(), login.Domain, login.User ?? "", login.Password);
        lock (slots)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!slots.TryGetValue(key, out Slot? slot)) slots[key] = slot = new Slot();
            return slot;
        }
    }

    /// <summary>Closes the idle sessions; sessions in use close when handed back.</summary>
    public void Dispose()
    {
        List<SmbSession> idle;
        lock (slots)
        {
            if (disposed) return;
            disposed = true;
            idle = slots.Values.SelectMany(s => s.Idle).ToList();
            foreach (Slot s in slots.Values) s.Idle.Clear();
        }
        foreach (SmbSession s in idle) s.Dispose();
    }
}
