/*
 * Plays the node's animation clips and takes the node out of use, by hiding it or by destroying
 * it. Close and CloseThenDestroy run the close clip first when there is one; both wait in
 * PlayCloseClip on the node's own cancellation token, so Destroy ends the wait. isClosing links
 * them to SetActive: showing the node during the wait clears it, and the close then gives up.
 * _animTask holds the task that reports the end of an animation, and StopAnimation drops it.
 */
using System.Collections;
using Engine;

namespace FrameWork;

public abstract partial class NodeBase
{
    // ---- animation ----

    public void PlayAnimation(string clip, Action? finishCallBack = null, bool stop = true, bool rewindToStart = true)
    {
        if (_animation == null)
        {
            finishCallBack?.Invoke();
            return;
        }
        var state = _animation[clip];
        // A missing clip is a quiet return, which lets OnEnable ask for the open clip on nodes
        // that have none.
        if (state == null) return;
        _animation.Enabled = true;
        if (rewindToStart) _animation.Rewind(clip);
        if (_animation.IsPlaying)
        {
            if (stop)
            {
                _animation.Stop();
            }
            else
            {
                Log.Warning(string.Format("Play Animation {0} failed,animation is playing {1}", clip, this));
                finishCallBack?.Invoke();
                return;
            }
        }
        if (_animation.Play(clip))
        {
            if (finishCallBack != null) _animTask = StartAnimTask(AnimationCallBackAfter(state.Length, finishCallBack));
            return;
        }
        Log.Error(string.Format("{1}Play Animation {0} failed", clip, this));
        finishCallBack?.Invoke();
    }

    public void PlayAnimation(Action? finishCallBack = null, bool stop = true, bool rewindToStart = true)
    {
        if (_animation == null) return;
        if (stop) _animation.Stop();
        if (_animation.IsPlaying) return;
        if (rewindToStart) _animation.Rewind();
        _animation.Enabled = true;
        _animation.Play();
        // The wait is the default clip's length, or 0 seconds when there is no default clip.
        if (finishCallBack != null)
            _animTask = StartAnimTask(AnimationCallBackAfter(_animation.DefaultClip?.EffectiveLength ?? 0f, finishCallBack));
    }

    /// <summary>
    /// Returns 0 when nothing was scheduled, the value StopAnimation reads as no task.
    /// </summary>
    private static int StartAnimTask(IEnumerator routine)
    {
        var engine = TaskEngine.instance;
        if (engine == null)
        {
            Log.Error("TaskEngine is not available; animation callback not scheduled");
            return 0;
        }
        return engine.StartTask(routine);
    }

    /// <summary>
    /// Waits the duration in two halves, then looks once a frame and calls back when the component
    /// has stopped playing.
    /// </summary>
    private IEnumerator AnimationCallBackAfter(float duration, Action callback)
    {
        var half = new WaitSeconds(duration * 0.5f);
        yield return half;
        yield return half;
        while (true)
        {
            var anim = _animation;
            var clip = anim.Alive() ? anim!.DefaultClip : null;
            // A looping default clip would keep this poll going, so it counts as finished once the
            // duration has passed; a lost component or clip does too.
            if (!anim.Alive() || clip == null || clip.IsLooping || !anim!.IsPlaying)
            {
                callback();
                _animTask = 0;
                yield break;
            }
            yield return null;
        }
    }

    public void RewindAnimation(string clip, bool toTheEnd, bool stop = false)
    {
        if (_animation == null) return;
        _animation.Enabled = true;
        if (_animation.IsPlaying)
        {
            if (!stop) return;
            _animation.Stop();
        }
        if (!_animation.Play(clip))
        {
            Log.Error(string.Format("Play Animation {0} failed", clip));
            return;
        }
        _animation[clip]!.NormalizedTime = toTheEnd ? 1f : 0f;
    }

    public virtual void StopAnimation(bool rewind = true)
    {
        if (_animation.Alive() && _animation!.IsPlaying)
        {
            if (rewind) _animation.Rewind();
            _animation.Stop();
            _animation.Enabled = false;
        }
        if (_animTask != 0)
        {
            // Stopping the task also means that its finish callback is not called.
            TaskEngine.instance?.StopTask(_animTask);
            _animTask = 0;
        }
    }

    // ---- close and destroy ----

    private bool HasCloseClip => _animation.Alive() && _animation![animClose] != null;

    public virtual void Close()
    {
        if (isClosing) return;
        if (_gameObject.Alive() && _gameObject!.ActiveSelf && HasCloseClip)
        {
            CloseWithAnim().Forget();
            return;
        }
        // Held during the immediate path so that a Close called from inside it returns at once.
        isClosing = true;
        HideOrDestroyAfterClose();
        isClosing = false;
    }

    private void HideOrDestroyAfterClose()
    {
        if (!_releaseOnClose || UIManager.instance.IsStatic(this))
        {
            SetActive(false);
            // SetActive has just written Disabled, so Closed must come after it; the queued
            // OnDisable reads the value in the late pump and hands it to the listeners.
            _disableState = NodeDisbleState.Closed;
        }
        else
        {
            Destroy();
        }
    }

    public virtual void CloseThenDestroy(Action? beforeDestroy = null)
    {
        if (HasCloseClip)
        {
            CloseThenDestroyWithAnim(beforeDestroy).Forget();
            return;
        }
        beforeDestroy?.Invoke();
        Destroy();
    }

    /// <summary>Plays the close clip and waits its length; false when the wait was ended by a destroy.</summary>
    private async Task<bool> PlayCloseClip()
    {
        if (destroyed) return false;
        isClosing = true;
        float length = _animation![animClose]!.Length;
        PlayAnimation(animClose, null, true, true);
        var token = GetTokenSource(true)?.Token ?? CancellationToken.None;
        try
        {
            // Rounded down to whole milliseconds: a clip of 0.5678 s waits 0.567 s.
            await EngineAsync.Delay((int)Math.Floor(length * 1000) / 1000f, false, token, FramePoint.Update);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        return true;
    }

    private async Task CloseWithAnim()
    {
        if (!await PlayCloseClip()) return;
        // SetActive(true) clears isClosing during the wait, so a node that was shown again is left
        // alone.
        if (!isClosing || destroyed) return;
        isClosing = false;
        HideOrDestroyAfterClose();
    }

    private async Task CloseThenDestroyWithAnim(Action? beforeDestroy)
    {
        if (!await PlayCloseClip()) return;
        if (!isClosing || destroyed) return;
        // Runs while the node still has its scene object and children.
        beforeDestroy?.Invoke();
        Destroy();
        isClosing = false;
    }

    /// <summary>Tears the node down once: hides it, gives back its assets, destroys its children and its scene object.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        _cancellationTokenSource?.Cancel();
        // Written before OnDisable, which passes it to the listeners. OnDisable does nothing
        // without a live scene object, so the object is destroyed only further down.
        _disableState = NodeDisbleState.Destroyed;
        _destroyed = true;
        OnDisable();
        UnloadAssets();
        RemoveAllChild(true);
        _parent = null;
        if (_uiBaseDic.TryGetValue(name, out var entry))
        {
            entry.RemoveCount();
            // With two loaded nodes of one name the count goes 2, 1, 0; at 0 the entry leaves the
            // cache and gives its template back.
            if (entry.count <= 0) RemoveCacheEntry(name, entry);
        }
        if (_gameObject != null)
        {
            EngineObject.Destroy(_gameObject);
            _gameObject = null;
        }
        // Comes last because it clears the listeners that OnDisable has just notified.
        OnDestroy();
    }
}
