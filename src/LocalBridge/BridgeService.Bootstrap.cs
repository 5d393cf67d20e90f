namespace LocalBridge;

public sealed partial class BridgeService
{
    public const int MaxAccountNameLength = 40;

    /// <summary>Start-up on the worker: store, sign-in, legal documents, first cloud merge, replay, ready.</summary>
    private void RunBootstrap()
    {
        try
        {
            var outcome = BootstrapSteps();
            if (outcome is null) Send("BootstrapReady", Payload.Of(("userId", SignedIn?.UserId ?? "")));
            else Send("BootstrapBlocked", Payload.Of(("errorCode", outcome.Value.Code), ("message", outcome.Value.Message)));
        }
        catch (OperationCanceledException)
        {
            // the process is ending, or the player signed out while a screen waited
        }
        finally
        {
            lock (sessionGate) bootstrapRunning = false;
        }
    }

    /// <summary>Runs the start-up; null when it is ready, else why it is blocked.</summary>
    private (string Code, string Message)? BootstrapSteps()
    {
        if (config is not { } c) return ("SDK_NOT_INITIALIZED", "bootstrap was called before a successful initialize");
        Send("BootstrapProgress", Payload.Of(("step", "store")));
        BridgeStore s;
        try
        {
            s = OpenStore();
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            return (e.ErrorCode, e.Message);
        }

        try
        {
            Send("BootstrapProgress", Payload.Of(("step", "sign_in")));
            var account = SignInForStartup(s);
            if (account is null) return ("LOGIN_UI_UNAVAILABLE", "nobody can sign in: no account was given and the built-in screens are not installed");
            SignInAs(s, account);

            Send("BootstrapProgress", Payload.Of(("step", "legal")));
            if (!AcceptDocumentsForStartup(s, account, c)) return ("TERMS_DECLINED", "the legal documents were declined");

            Send("BootstrapProgress", Payload.Of(("step", "cloud")));
            FirstCloudMerge(s, account);

            Send("BootstrapProgress", Payload.Of(("step", "recovery")));
            ReplayUnacknowledged(s, account, c);
            lock (sessionGate) bootstrapped = true;
            return null;
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            return (e.ErrorCode, e.Message);
        }
    }

    private Account? SignInForStartup(BridgeStore s)
    {
        if (settings.Account is { } name) return s.GetOrCreateAccount(name, Now);
        if (s.GetRememberedUser(DeviceId) is { } remembered && s.GetAccount(remembered) is { } known) return known;
        bool ui;
        lock (sessionGate) ui = uiInstalled;
        return ui && screens is not null ? ChooseAccount(s, cancellable: false) : null;
    }

    /// <summary>Shows the sign-in screens until an account is chosen or made; null when the player cancels.</summary>
    private Account? ChooseAccount(BridgeStore s, bool cancellable)
    {
        string? message = null;
        var name = "";
        while (true)
        {
            var choice = Wait(screens!.SignIn(s.ListAccounts(), cancellable, message, name));
            if (choice.Canceled) return null;
            if (choice.ExistingUserId is { } id && s.GetAccount(id) is { } existing) return existing;
            name = (choice.NewName ?? "").Trim();
            message = CheckNewName(s, name);
            if (message is null) return s.GetOrCreateAccount(name, Now);
        }
    }

    /// <summary>Why a new account's name is refused, or null when it is fine.</summary>
    internal static string? CheckNewName(BridgeStore s, string name)
    {
        if (name.Length == 0) return "Enter a name for the new account.";
        if (name.Length > MaxAccountNameLength) return $"A name can have at most {MaxAccountNameLength} characters.";
        if (s.FindAccountByName(name) is not null) return "That name is taken. Pick it from the list above.";
        return null;
    }

    private void SignInAs(BridgeStore s, Account account)
    {
        s.SetRememberedUser(DeviceId, account.UserId, Now);
        lock (sessionGate) signedIn = account;
        Send("LoginStateChanged", Payload.Of(("userId", account.UserId), ("displayName", account.Name), ("state", "signed_in")));
    }

    private bool AcceptDocumentsForStartup(BridgeStore s, Account account, BridgeConfig c)
    {
        var pending = c.LegalDocuments.Where(d => s.GetAcceptedVersion(account.UserId, d.Id) != d.Version).ToList();
        if (pending.Count == 0) return true;
        Send("TermsRequired", Payload.Of(("documents", pending.Select(d => d.Id).ToList())));
        if (settings.Account is null)
        {
            if (screens is null) return false;
            for (var i = 0; i < pending.Count; i++)
            {
                if (!Wait(screens.Legal(pending[i], i, pending.Count))) return false;
            }
        }
        s.AcceptDocuments(account.UserId, pending, Now);
        return true;
    }

    private void RunInteractiveLogin()
    {
        try
        {
            var s = OpenStore();
            var account = screens is null ? null : ChooseAccount(s, cancellable: true);
            if (account is null)
            {
                Send("LoginStateChanged", Payload.Of(("userId", SignedIn?.UserId ?? ""), ("state", screens is null ? "failed" : "canceled")));
                return;
            }
            SignInAs(s, account);
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            Send("LoginStateChanged", Payload.Of(("userId", ""), ("state", "failed"), ("errorCode", e.ErrorCode)));
        }
        catch (OperationCanceledException)
        {
            Send("LoginStateChanged", Payload.Of(("userId", ""), ("state", "canceled")));
        }
    }
}
