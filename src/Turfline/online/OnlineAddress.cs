/*
 * Turns typed text into an IPv4 endpoint with no name lookup: "localhost" alone is taken as a
 * name. Failure returns false with a null endpoint and a reason; success leaves the reason empty.
 * The loopback check runs the general parse first, then narrows its result.
 */
using System.Net;

namespace Turfline.Online;

/// <summary>Reading the addresses people type: "HOST:PORT" as an IPv4 address (or localhost) and a port.</summary>
public static class OnlineAddress
{
    /// <summary>Reads "ADDRESS:PORT"; <paramref name="why"/> says what is wrong when it cannot.</summary>
    public static bool TryEndPoint(string? text, out IPEndPoint? endPoint, out string why)
    {
        endPoint = null;
        why = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "needs an address and a port, such as 127.0.0.1:" + NetTransport.defaultPort;
            return false;
        }
        text = text.Trim();
        // Splitting at the last colon makes "::1:80" give host "::1", which the IPv4 test below
        // then refuses.
        int colon = text.LastIndexOf(':');
        // Zero or less covers both no colon (-1) and an empty host (":80"); NumberStyles.None
        // admits digits only, so "+80" and "80 1" fail.
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) ||
            port is < 1 or > 65535)
        {
            why = $"'{text}' is not an address and a port (1 to 65535), such as 127.0.0.1:{NetTransport.defaultPort}";
            return false;
        }
        string host = text[..colon];
        IPAddress? address = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback : null;
        if (address == null && (!IPAddress.TryParse(host, out address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork))
        {
            why = $"'{host}' is not an IPv4 address";
            return false;
        }
        endPoint = new IPEndPoint(address, port);
        return true;
    }

    /// <summary>As <see cref="TryEndPoint"/>, and only on loopback (127.0.0.0/8).</summary>
    public static bool TryLoopbackEndPoint(string? text, out IPEndPoint? endPoint, out string why)
    {
        if (!TryEndPoint(text, out endPoint, out why)) return false;
        if (IPAddress.IsLoopback(endPoint!.Address)) return true;
        why = $"'{endPoint}' is not on loopback (127.0.0.0/8): the proxy relays only on this machine";
        // Cleared only after the message has used it, so false still comes with null.
        endPoint = null;
        return false;
    }
}
