using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The "z" letters over a sleeping ball, switched on one after another; each letter fades out by itself.</summary>
public sealed class SleepAnimation : Component
{
    public GameObject[] zObj = [];
    public int counter;
    /// <summary>Seconds between one sleep letter and the next.</summary>
    public float interval = 0.8f;

    protected override void Start() => InvokeRepeating(nameof(EnableZ), interval, interval);

    public void EnableZ()
    {
        if (zObj.Length == 0)
        {
            return;
        }
        if (counter == zObj.Length)
        {
            counter = 0;
        }
        zObj[counter].SetActive(true);
        counter++;
    }
}
