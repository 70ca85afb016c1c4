using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace FrameWork;

public sealed partial class PatchWindow
{
    /// <summary>One dialog over one scene object: title, scrolling body, OK and cancel buttons.</summary>
    public sealed class MessageBox
    {
        public SceneObject gameObject = null!;
        public Text? txtTip;
        public Text? content;
        private Button? _btnOK;
        private Button? _btnCalcel;
        public Text? txtOk;
        public Text? txtCancel;
        private Action? _clickOK;
        private Action? _clickCancel;
        private ScrollRect? _scrollRect;
        /// <summary>
        /// Read after the OK action has run; when false, the box stays open until its owner hides
        /// it.
        /// </summary>
        public bool autoHideOnClickOk = true;

        public static MessageBox Create(SceneObject cloneObject)
        {
            var box = new MessageBox { gameObject = cloneObject };
            var t = cloneObject.Transform;
            // A missing child leaves its field null, and the later uses check for that, so a
            // dialog without a title or a cancel button still works.
            box.txtTip = t.Find("Tip")?.SceneObject.GetComponent<Text>();
            box.content = t.Find("Content/Viewport/Content/Notice")?.SceneObject.GetComponent<Text>();
            box._btnOK = t.Find("Buttons/btn_ok")?.SceneObject.GetComponent<Button>();
            box._btnCalcel = t.Find("Buttons/btn_cancel")?.SceneObject.GetComponent<Button>();
            box.txtOk = box._btnOK?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            box.txtCancel = box._btnCalcel?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            box._scrollRect = t.Find("Content")?.SceneObject.GetComponent<ScrollRect>();
            box._btnOK?.OnClick.AddListener(box.OnClickYes);
            box._btnCalcel?.OnClick.AddListener(box.OnClickCancel);
            box._btnOK?.SceneObject.SetActive(true);
            var scrollContent = box._scrollRect?.Content;
            // The body has to grow downwards from the top edge. With a pivot Y of 0.5, half of its
            // height would lie above that edge, so a low pivot is logged; the box is made all the
            // same.
            if (scrollContent != null && scrollContent.Pivot.Y < 0.98f)
            {
                string parent = box._scrollRect!.Transform.Parent?.SceneObject.Name ?? string.Empty;
                Log.Error("PatchWindow的文本区域设置有问题(具体找Wuro): " + parent + "/Content/Viewport/Content");
            }
            return box;
        }

        public void Show(string? content, Action? clickOK, string? okTxt, Action? clickCancel, string? cancelTxt)
        {
            if (this.content.Alive()) this.content!.Value = content ?? string.Empty;
            if (txtOk.Alive()) txtOk!.Value = okTxt ?? string.Empty;
            _clickOK = clickOK;
            _clickCancel = clickCancel;
            // Passing no cancel action is how a caller asks for a dialog with only the OK button.
            _btnCalcel?.SceneObject.SetActive(clickCancel != null);
            if (txtCancel.Alive()) txtCancel!.Value = string.IsNullOrEmpty(cancelTxt) ? string.Empty : cancelTxt;
            gameObject.SetActive(true);
            gameObject.Transform.SetAsLastSibling();
            AnchorContentToTop();
        }

        internal void SetTitle(string? title)
        {
            if (txtTip.Alive()) txtTip!.Value = title ?? string.Empty;
        }

        public void Hide()
        {
            if (content.Alive()) content!.Value = string.Empty;
            _clickOK = null;
            if (gameObject.Alive()) gameObject.SetActive(false);
        }

        public void OnClickYes()
        {
            // The box is still active while the action runs, so a dialog opened from inside it
            // takes another box of the pool and is not closed by the Hide below.
            _clickOK?.Invoke();
            if (autoHideOnClickOk) Hide();
        }

        /// <summary>Calls the cancel action; the caller closes the box.</summary>
        public void OnClickCancel() => _clickCancel?.Invoke();

        public bool ActiveSelf => gameObject.Alive() && gameObject.ActiveSelf;

        /// <summary>The title and the body as one line ("title: body", or the body alone).</summary>
        public string Text
        {
            get
            {
                string title = txtTip.Alive() ? txtTip!.Value : string.Empty;
                string body = content.Alive() ? content!.Value : string.Empty;
                return title.Length == 0 ? body : title + ": " + body;
            }
        }

        /// <summary>One frame later (once the layout has sized the body), scrolls back to the top.</summary>
        public IEnumerator ResetScroll()
        {
            yield return null;
            AnchorContentToTop();
        }

        /// <summary>Pins the scroll content to its parent's top edge, at inset 0 with height 0 (the fitter sizes it).</summary>
        private void AnchorContentToTop()
        {
            var rt = _scrollRect.Alive() ? _scrollRect!.Content : null;
            if (rt == null) return;
            // With both anchors at Y 1 the size delta is the height itself, not a difference from
            // the parent's height. The X parts are kept, so the width does not change.
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, 0f);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
        }

        internal Button? okButton => _btnOK;
        internal Button? cancelButton => _btnCalcel;
    }
}
