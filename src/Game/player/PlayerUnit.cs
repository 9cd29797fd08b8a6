// STUB (owner: run)
using System.Collections;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class PlayerUnit : Behaviour
{
    public static PlayerUnit instance = null!;
    public Node player = null!;
    public bool go;
    public List<GameObject> tuts = new();
    public List<StackUnit> stacks = new();
    public bool startFever;
    public bool isInvulnerable;
    public bool kickEngaged;
    public float waiter;

    protected override void Awake() => instance = this;

    public void DropRoll() => kickEngaged = true;
    public void GetBackUp() => kickEngaged = false;

    public void StartInvul(float duration)
    {
        StopRoutine("InvulCor");
        StartRoutine("InvulCor", InvulCor(duration));
    }

    private IEnumerator InvulCor(float duration)
    {
        isInvulnerable = true;
        float t = 0;
        while (t < duration)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        isInvulnerable = false;
    }

    public void OpenTut(int index)
    {
        tuts[index].SetActive(true);
        Time.TimeScale = 0;
    }

    public void CompleteTut(int index)
    {
        Runtime.Store.SetInt(TowerRunner.Game.Flow.PC.tutorial, index + 1);
        tuts[index].SetActive(false);
        Time.TimeScale = 1;
    }
}
