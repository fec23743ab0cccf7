using System.Globalization;

namespace Holdem.Net;

/// <summary>
/// A source of client request ids "&lt;user id&gt;_requestID_client&lt;n&gt;", n counting up from 1.
/// The counter only ever grows: the resend tracking and the server match answers to requests by
/// these ids, so an id must never be handed out twice in a run, not even after a socket error.
/// </summary>
public sealed class RequestIdSource
{
    private readonly Func<long> _userId;
    private long _index;

    public RequestIdSource(Func<long> userId) => _userId = userId ?? throw new ArgumentNullException(nameof(userId));

    /// <summary>How many ids have been handed out.</summary>
    public long Count => Interlocked.Read(ref _index);

    public string Next()
    {
        long n = Interlocked.Increment(ref _index);
        return string.Create(CultureInfo.InvariantCulture, $"{_userId()}_requestID_client{n}");
    }
}

/// <summary>The app's one request id source, shared by every sender of game requests
/// (21001, 21010, 21014, 21016, 10014).</summary>
public static class RequestID
{
    private static readonly RequestIdSource Shared = new(() => UserId());

    // A supplier left from an earlier run of the client (a test) could read a singleton that a
    // reset has dropped, racing its re-creation on several threads.
    static RequestID() => Holdem.Core.ClientStatics.RegisterReset(() => _userIdSource = () => 0);

    /// <summary>Supplies the logged-in user's id; the user state wires itself in here at start-up.</summary>
    public static Func<long> UserId
    {
        get => _userIdSource;
        set => _userIdSource = value ?? (() => 0);
    }

    private static Func<long> _userIdSource = () => 0;

    /// <summary>The next id text.</summary>
    public static string GetRequestID() => Shared.Next();
}
