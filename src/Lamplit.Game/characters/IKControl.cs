/// <summary>
/// Drives the IK pass of a character's animator: ramps the head look-at toward the camera or another point up and
/// down by a fixed step per pass, and pins the right hand and the feet to target objects.
/// </summary>
public class IKControl : Behaviour
{
    public Animator? animator;
    public float nowWeight;
    public float value = 0.033333335f;
    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? leftFootObj;
    public Transform? rightFootObj;
    public bool lookAtFlag = true;
    public Transform? lookObj;
    public bool lookCamera;
    public float lookAtClampWeight = 0.5f;

    protected override void OnCreate()
    {
        if (animator.Gone()) animator = GetComponent<Animator>();
    }

    protected override void OnStart() => value = 0.033333335f;

    public void lookAt(bool _flag, bool _camera)
    {
        lookCamera = _camera;
        lookAtFlag = _flag;
    }

    public void lookAt(bool _flag, IKControl? _iKControl)
    {
        lookAtFlag = _flag;
        lookObj = _iKControl.Alive() ? _iKControl.getHeadPosition() : null;
    }

    public Transform? getHeadPosition() => animator.Alive() ? animator.GetBoneTransform(HumanBone.Head) : null;

    protected override void OnIKPass(int layerIndex)
    {
        if (animator.Gone()) return;
        if (!ikActive)
        {
            animator.SetIKPositionWeight(IKGoal.RightHand, 0);
            animator.SetIKRotationWeight(IKGoal.RightHand, 0);
            nowWeight = 0;
            animator.SetLookAtWeight(0);
            return;
        }

        if (lookAtFlag)
        {
            nowWeight = Math.Clamp(nowWeight + value, 0f, 1f);
            animator.SetLookAtWeight(nowWeight, 0f, 1f, 0f, lookAtClampWeight);
            if (lookCamera)
            {
                if (Camera.GetMain(Runtime) is { } cam) animator.SetLookAtPosition(cam.Transform.Position);
            }
            else if (lookObj.Alive()) animator.SetLookAtPosition(lookObj.Position);
        }
        else
        {
            nowWeight = Math.Clamp(nowWeight - value, 0f, 1f);
            animator.SetLookAtWeight(nowWeight);
            // Keep facing where it last looked while the weight runs down.
            if (lookObj.Alive()) animator.SetLookAtPosition(lookObj.Position);
        }

        Pin(IKGoal.RightHand, rightHandObj);
        Pin(IKGoal.LeftFoot, leftFootObj);
        Pin(IKGoal.RightFoot, rightFootObj);
    }

    private void Pin(IKGoal goal, Transform? target)
    {
        if (target.Gone()) return;
        animator!.SetIKPositionWeight(goal, 1);
        animator.SetIKRotationWeight(goal, 1);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
