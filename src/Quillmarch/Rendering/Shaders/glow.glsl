VARYING vec2 vPlace;

#ifdef VERTEX
void main() {
    vPlace = coverTarget();
}
#else
uniform sampler2D uPicture;
uniform vec2 uStep;

vec3 at(vec2 offset) {
    vec4 texel = textureLod(uPicture, vPlace + offset, 0.0);
#ifdef GATHER
    // Surfaces mark their glow in alpha; effects shine by being brighter than any lit surface can be.
    float blazing = smoothstep(0.965, 1.0, max(texel.r, max(texel.g, texel.b)));
    return texel.rgb * texel.rgb * max(1.0 - texel.a, blazing * 0.55);
#else
    return texel.rgb;
#endif
}

void main() {
#ifdef GATHER
    vec2 across = vec2(uStep.x, -uStep.y);
    oColor = vec4((at(uStep) + at(-uStep) + at(across) + at(-across)) * 0.25, 1.0);
#else
    vec3 sum = at(vec2(0.0)) * 0.22
        + (at(uStep * 1.4) + at(uStep * -1.4)) * 0.24
        + (at(uStep * 3.4) + at(uStep * -3.4)) * 0.11
        + (at(uStep * 5.4) + at(uStep * -5.4)) * 0.04;
    oColor = vec4(sum, 1.0);
#endif
}
#endif
