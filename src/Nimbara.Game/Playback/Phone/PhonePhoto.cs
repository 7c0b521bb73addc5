using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>The small portrait on a call's speech panel: body, face, outfit and hair stacked; an absent layer is hidden.</summary>
public sealed class PhonePhoto : Engine.Component
{
    public Image bodyImg = null!;
    public Image faceImg = null!;
    public Image dressImg = null!;
    public Image hairImg = null!;

    public void Setup(ITexture? dressTxtr, ITexture? faceTxtr, ITexture? bodyTxtr, ITexture? hairTxtr)
    {
        PhoneLayers.Set(bodyImg, bodyTxtr);
        PhoneLayers.Set(faceImg, faceTxtr);
        PhoneLayers.Set(dressImg, dressTxtr);
        PhoneLayers.Set(hairImg, hairTxtr);
    }
}
