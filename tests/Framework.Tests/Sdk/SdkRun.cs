using Engine;
using Framework.Tests.Foundation;
using Framework.Tests.Support;
using Platform.Android;
using SDK;

namespace Framework.Tests.Sdk;

/// <summary>Stands in for the root object's callback entry: hands messages to the bridge, logs what it throws.</summary>
internal sealed class SdkReceiver : Script
{
    private void OnZelkSDKCallback(string param)
    {
        try
        {
            ZelkSdkManager.instance.OnCallback(param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>A headless engine run with the desktop Android side, a "GameManager" receiver and an initialised bridge.</summary>
internal sealed class SdkRun : IDisposable
{
    public SdkRun(DesktopSdkSettings? settings = null, bool initialize = true)
    {
        Run = new EngineRun();
        Logs = new LogCapture();
        if (settings != null) DesktopAndroid.Configure(settings);
        new SceneObject("GameManager").AddComponent<SdkReceiver>();
        if (initialize) Manager.Initialize();
    }

    public EngineRun Run { get; }

    public LogCapture Logs { get; }

    public ZelkSdkManager Manager => ZelkSdkManager.instance;

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Calls of one Java method, with their arguments.</summary>
    public IReadOnlyList<JavaCall> CallsOf(string method) => DesktopAndroid.Calls.Where(c => c.Method == method).ToArray();

    /// <summary>Logs in through a login event with the given payload object text.</summary>
    public void Login(string payload = """{"account":"acc-1","token":"tok-1","is_cert":"0"}""")
    {
        Manager.OnCallback("OnZelkLoginSuccess," + payload);
        Assert.True(Manager.IsLogged);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Run.Dispose();
    }
}
