using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Stages : Component
    {
        public List<string> log = new();
        protected override void Start()
        {
            log.Add("start");
            StartCoroutine(Seq());
            Scene.Tweens.Value(0, 1, 10, _ => log.Add("tween")).SetOwner(Entity);
        }
        protected override void Update() => log.Add("update");
        private IEnumerator Seq()
        {
            while (true)
            {
                yield return null;
                log.Add("sequence");
                yield return WaitForEndOfFrame.Instance;
                log.Add("end");
            }
        }
    }

    [Fact]
    public void StagesRunInTheDocumentedOrder()
    {
        var s = new Scene();
        var st = s.CreateEntity("x").AddComponent<Stages>();
        s.Draw = _ => st.log.Add("draw");
        s.Step(1 / 60f);
        s.Step(1 / 60f);
        Assert.Equal(new[]
        {
            "start", "update", "draw",
            "update", "sequence", "tween", "draw", "end",
        }, st.log);
    }
}
