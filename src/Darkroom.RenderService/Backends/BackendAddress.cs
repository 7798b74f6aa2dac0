using System.Net;
using System.Net.Sockets;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// A back end's address must be on this machine or on the player's own network: loopback, or a private
/// range (10/8, 172.16/12, 192.168/16, IPv6 unique-local fc00::/7). Anything else is refused, so the
/// service cannot be made to send sketches, or requests of any kind, out to the internet.
/// </summary>
public static class BackendAddress
{
    /// <summary>True when <paramref name="address"/> is loopback or in a private range.</summary>
    public static bool IsAllowed(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address)) return true;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168);
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return (address.GetAddressBytes()[0] & 0xFE) == 0xFC;
        return false;
    }

    /// <summary>
    /// Reads the base address given by the player: an http or https origin with no user, query or fragment,
    /// whose host is an allowed address or a name that resolves only to allowed addresses. Throws
    /// <see cref="ArgumentException"/> with a message for the player otherwise.
    /// </summary>
    public static Uri Parse(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{text}' is not an http:// or https:// address");
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"the address '{text}' may hold only scheme, host, port and path");

        IPAddress[] addresses;
        if (IPAddress.TryParse(uri.DnsSafeHost, out var literal)) addresses = [literal];
        else
        {
            try
            {
                addresses = Dns.GetHostAddresses(uri.DnsSafeHost);
            }
            catch (SocketException)
            {
                throw new ArgumentException($"the host '{uri.Host}' cannot be found");
            }
        }
        var refused = addresses.FirstOrDefault(a => !IsAllowed(a));
        if (addresses.Length == 0 || refused is not null)
            throw new ArgumentException(
                $"the back end's address '{uri.Host}'{(refused is null || refused.ToString() == uri.DnsSafeHost ? "" : $" ({refused})")} is neither this machine nor a private network; " +
                "only loopback (127.0.0.1, ::1, localhost) and private addresses (10.x, 172.16-31.x, 192.168.x, fc00::/7) are accepted");
        return new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
    }
}
