/*
 * Writing Package copies the address from GameStartScript.xmlURL and, when online, calls
 * SendRequest, which checks the address and starts a routine on the delegate. That routine reports
 * one success or failure and then drops the delegate, so a further request needs networkDelegate
 * set again. A body counts as a success only if it contains "site-info".
 */
using System.Collections;
using System.Xml;
using Game.Ads;
using Platform.Core;
using Platform.Net;

namespace NoxAdSdk;

/// <summary>Fetches the live configuration document and reports to its delegate.</summary>
internal sealed class NetworkHandler
{
    public string url = "";
    public string filePath = "";
    public string package = "";
    /// <summary>
    /// Also hosts the routines, since this class is no behaviour and cannot run them itself. Null
    /// once a result has been reported.
    /// </summary>
    public NOXNetworkHandlerDelegate? networkDelegate;
    public static string? dataObj;
    public static XmlDocument? xmlObj;
    public static string xmlURL = "";

    public NetworkHandler(NOXNetworkHandlerDelegate networkDelegate) => this.networkDelegate = networkDelegate;

    /// <summary>Writing it starts the fetch of the live document; the value itself is not used.</summary>
    public string Package
    {
        set
        {
            url = GameStartScript.xmlURL ?? "";
            // Offline, nothing is sent and the delegate is not called; it stays set for a later
            // write.
            if (!UtilsNoxSdk.isInternetConnected())
            {
                UtilsNoxSdk.Log("Internet Not Available...");
                return;
            }
            SendRequest();
        }
    }

    public void SendRequest()
    {
        var d = networkDelegate;
        var engine = AdsHost.Engine;
        // Without a live delegate there is nothing to run the routine on and nobody to report to.
        if (d == null || d.IsDestroyed || engine == null) return;
        var settings = AdsHost.Settings;
        UtilsNoxSdk.Log("URL is: " + UtilsNoxSdk.Shown(url));
        // only http and https: the address comes from a document, so it may not name a local file
        if (!IsWebAddress(url))
        {
            d.StartRoutine(Refuse("Unsupported address: only http and https are fetched"));
            return;
        }
        d.StartRoutine(WaitForRequest(engine.Web.Get(url, settings.LiveConfigTimeoutSeconds, settings.LiveConfigMaxBytes)));
    }

    IEnumerator Refuse(string error)
    {
        // The one-frame wait makes the failure reach the delegate after SendRequest has returned,
        // as a network answer would.
        yield return null;
        UtilsNoxSdk.Log("WWW Error: " + error);
        networkDelegate?.NetworkCallFailure(error);
        networkDelegate = null;
    }

    /// <summary>
    /// Null, relative text and schemes such as "file" are refused. Uri lower-cases the scheme, so
    /// "HTTP" passes.
    /// </summary>
    internal static bool IsWebAddress(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public IEnumerator WaitForRequest(WebRequest www)
    {
        yield return UntilDone(www);
        // Read after the wait, so a delegate replaced or cleared in the meantime is respected.
        var d = networkDelegate;
        if (www.Error != null)
        {
            UtilsNoxSdk.Log("WWW Error: " + www.Error);
            d?.NetworkCallFailure(www.Error);
        }
        else
        {
            string body = www.Text;
            // A page that is not the configuration can arrive without an error, so the marker text
            // decides.
            if (body.Contains("site-info", StringComparison.Ordinal))
            {
                // the body holds the identifiers: only its size is logged
                UtilsNoxSdk.Log($"WWW Ok!: {body.Length} characters");
                d?.NetworkCallSuccess(body);
            }
            else
            {
                UtilsNoxSdk.Log("URL is: " + UtilsNoxSdk.Shown(url));
                d?.NetworkCallFailure("No Ad File Found");
            }
        }
        networkDelegate = null;
    }

    /// <summary>
    /// An operation that is already done ends this without waiting a frame.
    /// </summary>
    public static IEnumerator UntilDone(IYieldRequest op)
    {
        while (!op.IsDone) yield return null;
    }

    internal static void ResetStatics()
    {
        dataObj = null;
        xmlObj = null;
        xmlURL = "";
    }
}
