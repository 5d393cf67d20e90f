using Engine;
using Engine.Platform;
using Engine.UI;

namespace LocalBridge;

/// <summary>
/// The bridge's built-in screens on the engine's platform overlay: sign-in, a new account's name, the legal
/// documents and the payment sheet. Each call builds its screen, shows it on the main thread and answers
/// when the player has chosen; the worker waits for the answer. Buttons run on the main thread.
/// </summary>
internal sealed class BridgeScreens(PlatformOverlay overlay)
{
    public const float Width = 960f;
    private const float Margin = 70f;
    private const float Inner = Width - 2 * Margin;
    private const int ListedAccounts = 6;

    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Soft = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Alert = new(1f, 0.45f, 0.4f);

    private readonly object gate = new();
    private readonly List<Action> cancels = new();

    public readonly record struct SignInChoice(string? ExistingUserId, string? NewName, bool Canceled);

    /// <summary>The sign-in screen; with <paramref name="message"/>, the new-account screen showing it.</summary>
    public Task<SignInChoice> SignIn(IReadOnlyList<Account> accounts, bool cancellable, string? message, string? lastName = null)
    {
        var answer = Answer<SignInChoice>();
        OverlayScreen? current = null;

        void Open(OverlayScreen next)
        {
            if (current is not null) overlay.Close(current);
            current = next;
            overlay.Show(next);
        }

        void Done(SignInChoice choice)
        {
            if (current is not null) overlay.Close(current);
            answer.TrySetResult(choice);
        }

        OverlayScreen ChooseScreen()
        {
            var shown = accounts.Skip(Math.Max(0, accounts.Count - ListedAccounts)).Reverse().ToList();
            var listHeight = Math.Max(1, shown.Count) * 135f;
            var newY = 300f + listHeight + 50f;
            var height = newY + 120f + (cancellable ? 190f : 80f);
            var s = new OverlayScreen("sign-in", Width, height);
            s.AddPanel(new Rect(0, 0, Width, height), OverlayStyle.Primary);
            s.AddLabel(new Rect(Margin, 60, Inner, 100), "Sign in", 76f, Gold);
            s.AddLabel(new Rect(Margin, 170, Inner, 70), shown.Count == 0
                ? "Make an account to keep your progress, purchases and gift codes."
                : "Choose the account to play with on this machine.", 36f, Soft);
            if (shown.Count == 0) s.AddLabel(new Rect(Margin, 300, Inner, 112), "No accounts on this machine yet.", 40f, Soft);
            for (var i = 0; i < shown.Count; i++)
            {
                var account = shown[i];
                s.AddButton(new Rect(Margin, 300 + i * 135, Inner, 112), account.Name, OverlayStyle.Secondary,
                    () => Done(new SignInChoice(account.UserId, null, false)), 44f);
            }
            s.AddButton(new Rect(Margin, newY, Inner, 120), "New account", OverlayStyle.Primary, () => Open(NameScreen(null, "")));
            if (cancellable) s.AddButton(new Rect(Margin + 180, newY + 150, Inner - 360, 100), "Cancel", OverlayStyle.Quiet, () => Done(new SignInChoice(null, null, true)), 40f);
            return s;
        }

        OverlayScreen NameScreen(string? note, string name)
        {
            var s = new OverlayScreen("new-account", Width, 1100f);
            s.AddPanel(new Rect(0, 0, Width, 1100f), OverlayStyle.Primary);
            s.AddLabel(new Rect(Margin, 60, Inner, 100), "New account", 76f, Gold);
            s.AddLabel(new Rect(Margin, 210, Inner, 60), "Your player name", 38f, Soft, centered: false);
            var field = s.AddTextField(new Rect(Margin, 280, Inner, 120), "Type a name", BridgeService.MaxAccountNameLength);
            field.Text = name;
            s.Focused = field;
            s.AddLabel(new Rect(Margin, 410, Inner, 50), $"Up to {BridgeService.MaxAccountNameLength} characters.", 30f, Soft, centered: false);
            var error = s.AddLabel(new Rect(Margin, 490, Inner, 120), note ?? "", 36f, Alert);
            void Create()
            {
                if (field.Text.Trim().Length == 0)
                {
                    error.Text = "Enter a name for the new account.";
                    return;
                }
                Done(new SignInChoice(null, field.Text, false));
            }
            field.OnSubmit = Create;
            field.OnLimitReached = () => error.Text = $"A name can have at most {BridgeService.MaxAccountNameLength} characters.";
            s.AddButton(new Rect(Margin, 690, Inner, 120), "Create account", OverlayStyle.Primary, Create);
            s.AddButton(new Rect(Margin + 180, 880, Inner - 360, 100), "Back", OverlayStyle.Quiet, () => Open(ChooseScreen()), 40f);
            return s;
        }

        overlay.Post(() => Open(message is null ? ChooseScreen() : NameScreen(message, lastName ?? "")));
        Cancelable(answer, () => current);
        return answer.Task;
    }

    /// <summary>One legal document: true when accepted, false when declined.</summary>
    public Task<bool> Legal(LegalDocument document, int index, int count)
    {
        var answer = Answer<bool>();
        var s = new OverlayScreen("legal", Width, 1500f);
        s.AddPanel(new Rect(0, 0, Width, 1500f), OverlayStyle.Primary);
        s.AddLabel(new Rect(Margin, 50, Inner, 100), document.Title, 64f, Gold);
        var of = count > 1 ? $"  ·  document {index + 1} of {count}" : "";
        s.AddLabel(new Rect(Margin, 150, Inner, 50), "Version " + document.Version + of, 32f, Soft);
        s.AddPanel(new Rect(Margin - 20, 220, Inner + 40, 960), OverlayStyle.Secondary);
        s.AddTextBlock(new Rect(Margin + 10, 245, Inner - 20, 910), document.Text, 34f, Color.White);
        s.AddLabel(new Rect(Margin, 1195, Inner, 50), "Drag the text to read on. Declining stops the game from starting.", 28f, Soft);
        var half = (Inner - 40) / 2;
        s.AddButton(new Rect(Margin, 1290, half, 120), "Decline", OverlayStyle.Danger, () => Finish(s, answer, false));
        s.AddButton(new Rect(Margin + half + 40, 1290, half, 120), "Accept", OverlayStyle.Primary, () => Finish(s, answer, true));
        overlay.Post(() => overlay.Show(s));
        Cancelable(answer, () => s);
        return answer.Task;
    }

    /// <summary>The payment sheet: the chosen outcome, or cancel.</summary>
    public Task<BridgeService.PaymentOutcome> Payment(ProductEntry product, bool testPayments)
    {
        var answer = Answer<BridgeService.PaymentOutcome>();
        var payY = 470f + (testPayments ? 60f + 3 * 110f + 30f : 0f);
        var height = payY + 160f + 100f + 80f;
        var s = new OverlayScreen("payment", Width, height);
        s.AddPanel(new Rect(0, 0, Width, height), OverlayStyle.Primary);
        s.AddLabel(new Rect(Margin, 50, Inner, 90), "Confirm purchase", 64f, Gold);
        s.AddPanel(new Rect(Margin, 170, Inner, 250), OverlayStyle.Secondary);
        s.AddLabel(new Rect(Margin + 30, 195, Inner - 60, 80), product.Title, 52f, Color.White);
        s.AddLabel(new Rect(Margin + 30, 285, Inner - 60, 100), product.Price, 72f, Gold);
        var outcome = BridgeService.PaymentOutcome.Approve;
        var y = 470f;
        if (testPayments)
        {
            s.AddLabel(new Rect(Margin, y, Inner, 50), "Test card", 34f, Soft, centered: false);
            var options = new (string Label, BridgeService.PaymentOutcome Outcome)[]
            {
                ("Always approves", BridgeService.PaymentOutcome.Approve),
                ("Always declines", BridgeService.PaymentOutcome.Decline),
                ("Slow: pending, then approves", BridgeService.PaymentOutcome.PendingThenApprove),
            };
            var buttons = new List<OverlayElement>();
            for (var i = 0; i < options.Length; i++)
            {
                var option = options[i];
                var button = s.AddButton(new Rect(Margin, y + 60 + i * 110, Inner, 95), option.Label, i == 0 ? OverlayStyle.Selected : OverlayStyle.Secondary, () => { }, 38f);
                buttons.Add(button);
                button.OnClick = () =>
                {
                    outcome = option.Outcome;
                    foreach (var b in buttons) b.Style = b == button ? OverlayStyle.Selected : OverlayStyle.Secondary;
                };
            }
            y += 60 + options.Length * 110 + 30;
        }
        s.AddButton(new Rect(Margin, y, Inner, 120), "Pay " + product.Price, OverlayStyle.Primary, () => Finish(s, answer, outcome));
        s.AddButton(new Rect(Margin + 180, y + 160, Inner - 360, 100), "Cancel", OverlayStyle.Quiet, () => Finish(s, answer, BridgeService.PaymentOutcome.Cancel), 40f);
        overlay.Post(() => overlay.Show(s));
        Cancelable(answer, () => s);
        return answer.Task;
    }

    /// <summary>Ends every open screen's wait (sign-out, shutdown): the waiting worker sees a cancellation.</summary>
    public void CancelAll()
    {
        Action[] all;
        lock (gate)
        {
            all = cancels.ToArray();
            cancels.Clear();
        }
        foreach (var cancel in all) cancel();
    }

    private void Finish<T>(OverlayScreen s, TaskCompletionSource<T> answer, T value)
    {
        overlay.Close(s);
        answer.TrySetResult(value);
    }

    private void Cancelable<T>(TaskCompletionSource<T> answer, Func<OverlayScreen?> screen)
    {
        void Cancel()
        {
            if (answer.TrySetCanceled()) overlay.Post(() => { if (screen() is { } s) overlay.Close(s); });
        }
        lock (gate) cancels.Add(Cancel);
        answer.Task.ContinueWith(_ => { lock (gate) cancels.Remove(Cancel); }, TaskScheduler.Default);
    }

    private static TaskCompletionSource<T> Answer<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
