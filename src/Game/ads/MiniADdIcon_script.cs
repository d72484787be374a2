/*
 * Gives MiniADdIconBase the entry from getaddsurlpackage, with download state of its own.
 */
using NoxAdSdk;

namespace Game.Ads;

internal class MiniADdIcon_script : MiniADdIconBase<MiniADdIcon_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage();
}
