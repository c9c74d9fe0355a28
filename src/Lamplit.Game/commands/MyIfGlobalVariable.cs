namespace MyCommands;

/// <summary>Takes <see cref="MyIfBase.trueCommand"/> when its flag is set and true; without a flag it takes <see cref="MyIfBase.falseCommand"/>.</summary>
public class MyIfGlobalVariable : MyIfBase
{
    // Check
    public GlobalVariableBoolAsset? globalVariableBool;

    public override string title() => "条件";

    public override bool check() => globalVariableBool.Alive() && globalVariableBool.value;
}
