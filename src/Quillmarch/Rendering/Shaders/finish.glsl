VARYING vec2 vPlace;

#ifdef VERTEX
void main() {
    vPlace = coverTarget();
}
#else
uniform sampler2D uPicture;
uniform sampler2D uGlow;
uniform vec2 uTexel;
uniform vec4 uGrade; // glow, vignette, saturation, contrast

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

vec3 at(vec2 texels) {
    return textureLod(uPicture, vPlace + texels * uTexel, 0.0).rgb;
}

// Finds which way an edge runs through this pixel, and blurs along it.
vec3 smoothed(vec3 middle) {
    vec4 corners = LUMA * mat4x3(at(vec2(-0.5, -0.5)), at(vec2(0.5, -0.5)), at(vec2(-0.5, 0.5)), at(vec2(0.5, 0.5)));
    vec2 along = vec2(dot(corners, vec4(1, 1, -1, -1)), dot(corners, vec4(-1, 1, -1, 1)));
    if (abs(along.x) + abs(along.y) < 0.04) return middle;
    along = clamp(along / (min(abs(along.x), abs(along.y)) + 0.015), -4.0, 4.0) * 0.35;
    return (at(along) + at(-along)) * 0.36 + middle * 0.28;
}

void main() {
    vec3 color = at(vec2(0.0));
#if SMOOTH
    color = smoothed(color);
#endif
#if GRADED
    vec3 glow = textureLod(uGlow, vPlace, 0.0).rgb * uGrade.x;
    color += glow * (1.25 - 1.1 * color);
    color = mix(vec3(dot(color, LUMA)), color, uGrade.z);
    color = (color - 0.5) * uGrade.w + 0.5;
    vec2 off = vPlace - 0.5;
    float corner = 2.0 * dot(off, off);
    color *= 1.0 - uGrade.y * corner * corner;
#endif
    oColor = vec4(color, 1.0);
}
#endif
