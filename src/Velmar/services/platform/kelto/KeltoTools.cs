using Platform.Android;

namespace Kelto;

/// <summary>The in-house SDK's tools: manifest meta-data, toasts and image share.</summary>
public class KeltoTools
{
    private readonly JavaObject javaManager = SdkManager.JavaManager("keltoTools");

    public string? GetDataValueByKey(string key) => javaManager.Call<string>("getMetaDataValue", key);

    public void ShowMsg(string msg) => javaManager.Call("showToast", msg);

    public void ShareImg(string imgPath) => javaManager.Call("shareImg", imgPath);
}
