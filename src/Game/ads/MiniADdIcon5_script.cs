/*
 * Gives MiniADdIconBase the entry from getaddsurlpackage5, with download state of its own.
 */
using NoxAdSdk;

namespace Game.Ads;

internal class MiniADdIcon5_script : MiniADdIconBase<MiniADdIcon5_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage5();
}
