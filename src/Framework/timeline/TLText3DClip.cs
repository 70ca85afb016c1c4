/*
 * Writes a fixed text into a text mesh when the clip starts playing. The asset hands path and text
 * to its behaviour at graph build, but the node is looked up at each start, so it need not exist
 * before then.
 */
using Engine;
using Engine.Rendering;
using Platform.Timeline;

namespace Timeline;

/// <summary>Sets the text of a scene text found by path when its clip is reached.</summary>
public class TLText3DClip : PlayableAsset
{
    private string _textPath = string.Empty;
    private string _text = string.Empty;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) =>
        Playable.CreateWith(graph, new TLText3DPlayable { txtPath = _textPath, text = _text });
}

public class TLText3DPlayable : PlayableBehaviour
{
    public string txtPath = string.Empty;
    public string text = string.Empty;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        var found = SceneObject.Find(txtPath);
        if (found == null)
        {
            Log.Error("错误, 路径" + txtPath + "找不到文本");
            return;
        }
        var mesh = found.GetComponent<TextMesh>();
        if (mesh == null)
        {
            Log.Error("错误, 路径" + txtPath + "找不到文本控件");
            return;
        }
        // The text stays after the clip ends, as no earlier value is stored.
        mesh.Text = text;
    }
}
