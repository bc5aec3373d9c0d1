namespace Encore.Engine.Physics;

// What a behaviour implements to hear of the 2D contacts of the colliders on its node, on the fixed step, with
// the other collider. A handler that throws is logged and the others still run.

/// <summary>A solid 2D collider began to touch a solid 2D collider on this node.</summary>
public interface ICollisionEnter2DHandler { void OnCollisionEnter2D(Collider2D other); }

/// <summary>A 2D collider began to overlap a trigger on this node, or this node's collider entered a trigger.</summary>
public interface ITriggerEnter2DHandler { void OnTriggerEnter2D(Collider2D other); }

/// <summary>A 2D trigger overlap that began on an earlier step still holds.</summary>
public interface ITriggerStay2DHandler { void OnTriggerStay2D(Collider2D other); }

/// <summary>A 2D trigger overlap ended: the colliders parted, or one was disabled, deactivated or destroyed.</summary>
public interface ITriggerExit2DHandler { void OnTriggerExit2D(Collider2D other); }
