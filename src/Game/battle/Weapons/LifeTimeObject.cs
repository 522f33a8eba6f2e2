/*
 * Steps a timer from FixedUpdate and destroys the object on completion; before Initialzie there is
 * no timer and nothing happens.
 */
using Engine;
using Timer = Utilities.Timer;

namespace Game;

/// <summary>Destroys its object a given time (physics clock) after it is started.</summary>
public sealed class LifeTimeObject : Component, IFixedUpdatable
{
    private Timer? _timer;
    private Action? _onCompleted;

    public bool IsRunning => _timer?.IsStarted ?? false;

    public void Initialzie(float time)
    {
        // A repeated call replaces the timer, so the countdown starts over.
        _timer = new Timer(time);
        _onCompleted ??= OnCompleted;
        _timer.Start();
    }

    public void FixedUpdate() => _timer?.ManualFixedUpdate(null, _onCompleted);

    private void OnCompleted()
    {
        _timer!.Stop();
        GameObject.Destroy();
    }
}
