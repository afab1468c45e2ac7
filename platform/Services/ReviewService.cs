using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Services;

/// <summary>What a review request hands back on success, for the launch.</summary>
public sealed class ReviewToken
{
    public ReviewToken(string id) { Id = id; }
    public string Id { get; }
}

/// <summary>
/// An asynchronous step of the review flow. The service completes it on some later frame (or at once);
/// the game polls <see cref="IsDone"/>, then reads <see cref="ErrorCode"/> (0 means no error).
/// </summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public int ErrorCode { get; private set; }
    /// <summary>Set by a successful request; null for a launch or a failure.</summary>
    public ReviewToken? Token { get; private set; }

    /// <summary>Completes the step (services and fakes call it).</summary>
    public void Complete(int errorCode, ReviewToken? token = null)
    {
        if (IsDone) return;
        ErrorCode = errorCode;
        Token = errorCode == 0 ? token : null;
        IsDone = true;
    }
}

/// <summary>A client of the store's in-app review service: request a flow, then launch it with its token.</summary>
public interface IReviewClient
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewToken token);
}

/// <summary>The platform's in-app review service; the game makes a new client for each request.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();

    /// <summary>False where a launched review shows nothing of its own (the desktop): the game says thanks itself.</summary>
    bool ShowsStoreDialog => true;
}

/// <summary>
/// The desktop has no store to ask: the request succeeds and the launch completes, both noted in the log,
/// and nothing opens on the player's screen that they did not ask for.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    private readonly Log _log;
    private int _requests;

    public DesktopReviewService(Log log) { _log = log; }

    public IReviewClient CreateClient() => new Client(this);

    public bool ShowsStoreDialog => false;

    private sealed class Client : IReviewClient
    {
        private readonly DesktopReviewService _service;
        public Client(DesktopReviewService service) { _service = service; }

        public ReviewOperation RequestReviewFlow()
        {
            var op = new ReviewOperation();
            int n = ++_service._requests;
            _service._log.Info("Review: requested (desktop build, no store to ask)");
            op.Complete(0, new ReviewToken("desktop-" + n));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewToken token)
        {
            var op = new ReviewOperation();
            _service._log.Info("Review: launched; the desktop shows nothing of its own");
            op.Complete(0);
            return op;
        }
    }
}
