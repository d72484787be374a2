using Platform.Core;

namespace NoxAdSdk;

/// <summary>A behaviour that receives the outcome of the live configuration fetch.</summary>
internal abstract class NOXNetworkHandlerDelegate : Behaviour
{
    public virtual void NetworkCallFailure(string errorMsg) { }
    public virtual void NetworkCallSuccess(string data) { }
}
