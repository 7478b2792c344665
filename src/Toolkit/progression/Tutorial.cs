using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

public sealed partial class TutorialManager
{
    /// <summary>One tutorial step (designer values) and its preference key, built when the manager wakes.</summary>
    [Serializable]
    public sealed class Tutorial
    {
        public float initialDelay;
        public string name = "";
        public string tutorialText = "";
        public Label? tutorialTextReference;
        public List<GameObject> activeObject = new();
        public List<GameObject> deactiveObject = new();
        public bool breakByCallback;

        /// <summary>The swipe that ends the step; (0, 0) means a tap ends it.</summary>
        public Vector2 swipeDirection;
        public SceneEvent OnTutorialStart = new();
        public SceneEvent OnTutorialEnd = new();
        public string TRACE_ID_FOR_COMPLETE = "";
    }
}
