using Engine;
using FrameWork;

// Stand-ins for the game's managers, found by name in this test assembly when it is kept as the game assembly.
namespace Manager
{
    public static class AudioManager
    {
        public static readonly List<string> Calls = new();

        public static Task<bool> STryPlayUIBgm(string uiName)
        {
            Calls.Add("play " + uiName);
            return Task.FromResult(uiName == "MainWindow");
        }

        public static Task SPlayAudioByFuncName(string funcName, CancellationToken? ct)
        {
            Calls.Add("func " + funcName + " " + (ct.HasValue ? "token" : "none"));
            return Task.CompletedTask;
        }

        public static Task SPlayAudioByConfig(int configId, CancellationToken? ct, Transform? tfRoot)
        {
            if (configId < 0) throw new ArgumentOutOfRangeException(nameof(configId));
            Calls.Add("config " + configId + " " + (tfRoot?.SceneObject.Name ?? "none"));
            return Task.CompletedTask;
        }

        // Not an awaitable: the bridge must fail loudly, not answer as if the method were missing.
        public static bool STryStopUIBgm(string uiName) => true;
    }

    public static class LanguageManager
    {
        public static string SGetCurLanguageStr(int lid) => "text " + lid;

        public static string SGetCurLanguageStrWithPms(int lid, object[] pms) => string.Format("text {0}: {1}", lid, pms[0]);

        public static string SGetLanguageStr(int lid, ELanguageType? eType) => "text " + lid + " in " + (eType?.ToString() ?? "current");

        // A parameter that does not fit the bridge's callback.
        public static int SQueryLidByLStr(string languageStr, int languageType) => 7;
    }
}
