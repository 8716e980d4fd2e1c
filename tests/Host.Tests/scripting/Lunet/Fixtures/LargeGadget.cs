namespace LunetFixtures;

public class LargeGadget : Gadget;
