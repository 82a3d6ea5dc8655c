// Turns a drawn picture into an interface texture: top row first, and colour no longer multiplied by alpha.

VARYING vec2 vPlace;

#ifdef VERTEX
void main() {
    vPlace = coverTarget();
}
#else
uniform sampler2D uPicture;

void main() {
    vec4 texel = texture(uPicture, vec2(vPlace.x, 1.0 - vPlace.y));
    // Light hides nothing, so it has to be given some cover to show at all.
    float alpha = max(texel.a, max(texel.r, max(texel.g, texel.b)));
    oColor = vec4(texel.rgb / max(alpha, 0.004), alpha);
}
#endif
