namespace TwirlIsles.Game.Content.Art;

/// <summary>Hand and foot shapes; feet follow the hand style where it makes sense (claws, paws, flippers).</summary>
internal enum LimbStyle { Mitt, Paw, Claw, Flipper, Mitten, Leaf }
